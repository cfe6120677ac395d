/*
 * Tracks the level's screens in one list and the pushed ones in a stack, and drives both through
 * Show and Hide calls. OnCreated seeds the list from the scene's screens; OnFirstFrame adds the
 * template copies, wires click sounds and switches everything off, so a template screen can be
 * found only after that. Callers then name a screen by class or pass it directly. Showing,
 * pushing, popping and hiding end in SortByLayer, which turns layer and stack depth into sibling
 * order.
 */
using Wobble.Engine.Audio;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>
/// The level scene's screen manager: creates the template screens, finds screens by class, shows
/// and hides them with their effects, keeps the popup stack and orders the screens' drawing.
/// Its first frame runs before any other, so every screen starts hidden before a level shows one.
/// </summary>
[FirstFrameOrder(-100)]
public sealed class GUIController : Singleton<GUIController>
{
    public Node? screensRoot;
    public GUIScreen[] currentScreens = [];
    public string[] screenPrefabs = [];
    private List<GUIScreen> screens = new();
    private readonly Stack<GUIScreen> screenStack = new();
    private AudioSource? _clickSound;

    public AudioSource? ClickSound
    {
        get => _clickSound;
        set => _clickSound = value;
    }

    /// <summary>Every screen the manager knows, in drawing order after a sort.</summary>
    public IReadOnlyList<GUIScreen> Screens => screens;

    public IReadOnlyCollection<GUIScreen> Stack => screenStack;

    protected override void OnCreated()
    {
        Log.Info("GUIController awake");
        Instance = this;
        // Copies the array, so screens added from templates later go into the list only and
        // currentScreens stays as set.
        screens = new List<GUIScreen>(currentScreens);
        if (!EventSystem.Exists(Runtime))
        {
            Log.Warning("Event system object not found in scene! Created it.");
            Runtime.CreateObject("EventSystem").AddComponent<EventSystem>();
        }
    }

    protected override void OnFirstFrame()
    {
        Log.Info("GuiController start");
        foreach (var prefab in screenPrefabs)
        {
            var copy = Runtime.Templates.Instantiate(prefab);
            if (copy is null)
            {
                Log.Warning($"GUIController: no screen template at '{prefab}'");
                continue;
            }
            copy.Node.SetParent(screensRoot ?? Node, keepWorldPlacement: false);
            var screen = copy.GetComponent<GUIScreen>();
            if (screen is not null)
            {
                screens.Add(screen);
            }
        }
        // Collected while walking the full list, template copies included, so their buttons click
        // too; buttons a screen lists in IgnoreForPlayClickSoundButtons stay silent.
        var buttons = new List<UiButton>();
        foreach (var screen in screens)
        {
            foreach (var button in screen.Owner.GetComponentsInChildren<UiButton>(includeInactive: true))
            {
                if (!screen.IgnoreForPlayClickSoundButtons.Contains(button))
                {
                    buttons.Add(button);
                }
            }
        }
        foreach (var screen in screens)
        {
            // Deactivates the object directly instead of calling Hide, so no screen's Hide logic
            // runs at start-up.
            screen.Owner.SetActive(false);
        }
        foreach (var button in buttons)
        {
            button.Clicked.AddListener(OnButtonClick);
        }
    }

    private void OnButtonClick() => _clickSound?.Play();

    public T? FoundScreen<T>() where T : GUIScreen => (T?)FoundScreen(typeof(T));

    /// <summary>
    /// Matches the exact class: asking for a base class does not find a screen of a derived one.
    /// Destroyed screens stay in the list and are skipped here.
    /// </summary>
    public GUIScreen? FoundScreen(Type typeScreen)
    {
        for (var i = 0; i < screens.Count; i++)
        {
            var screen = screens[i];
            if (screen.GetType() == typeScreen && !screen.IsDestroyed)
            {
                return screen;
            }
        }
        return null;
    }

    public void ShowScreen<T>(bool hideAll) where T : GUIScreen
    {
        if (Find<T>() is { } screen)
        {
            ShowScreen(screen, hideAll);
        }
    }

    public void ShowScreen(GUIScreen screen, bool hideAll)
    {
        if (hideAll)
        {
            // Walks a copy, because a Hide that led to a change or sort of the list would
            // otherwise break the enumeration.
            foreach (var other in screens.ToArray())
            {
                if (other.GetType() != screen.GetType())
                {
                    other.Hide();
                }
            }
            // Empties the stack even if the shown screen was on it, so a later PopScreen does
            // nothing until something is pushed again.
            screenStack.Clear();
        }
        screen.Show();
        SortByLayer();
    }

    public void PushScreen<T>(bool isPopup) where T : GUIScreen
    {
        if (Find<T>() is { } screen)
        {
            PushScreen(screen, isPopup);
        }
    }

    /// <summary>
    /// A non-popup push hides the stacked screens but leaves them on the stack, which is how
    /// PopScreen can bring the one beneath back. Hide must not push or pop here, since the stack
    /// itself is being enumerated.
    /// </summary>
    public void PushScreen(GUIScreen screen, bool isPopup)
    {
        if (!isPopup)
        {
            foreach (var stacked in screenStack)
            {
                Log.Info(stacked.Owner.Name);
                stacked.Hide();
            }
        }
        screen.Show();
        screenStack.Push(screen);
        var offset = 0;
        foreach (var stacked in screenStack)
        {
            // A stack enumerates from the top down, so with three screens the newest gets 0, the
            // next -1 and the oldest -2.
            stacked.OffsetZ = offset--;
        }
        SortByLayer();
    }

    public void PopScreen()
    {
        if (screenStack.Count == 0)
        {
            return;
        }
        screenStack.Pop().Hide();
        if (screenStack.Count > 0)
        {
            screenStack.Peek().Show();
        }
        SortByLayer();
    }

    /// <summary>
    /// Gives the last pushed screen whether or not it was pushed as a popup; one opened with
    /// ShowScreen is not on the stack.
    /// </summary>
    public GUIScreen? GetTopPopupScreen() => screenStack.Count > 0 ? screenStack.Peek() : null;

    public void HideAll()
    {
        Log.Info("HideAll");
        foreach (var screen in screens.ToArray())
        {
            screen.Hide();
        }
        screenStack.Clear();
        SortByLayer();
    }

    /// <summary>
    /// Leaves the stack untouched; a pushed screen comes off it through PopScreen, HideAll or a
    /// ShowScreen that hides all.
    /// </summary>
    public void HideScreen<T>() where T : GUIScreen
    {
        if (Find<T>() is { } screen)
        {
            screen.Hide();
            SortByLayer();
        }
    }

    private T? Find<T>() where T : GUIScreen
    {
        var screen = FoundScreen<T>();
        if (screen is null)
        {
            Log.Warning("Screen " + typeof(T).Name + " not found!");
        }
        return screen;
    }

    /// <summary>The drawing key of a screen: its layer plus its offset in hundredths, in single precision.</summary>
    public static float SortKey(ScreenLayer layer, int offsetZ) => (float)layer + offsetZ / 100f;

    private void SortByLayer()
    {
        // Ascending keys: on a layer of value 2, offsets 0 and -1 give 2.00 and 1.99, so the newer
        // stacked screen gets the higher sibling index.
        screens.Sort((a, b) => SortKey(a.ScreenLayer, a.OffsetZ).CompareTo(SortKey(b.ScreenLayer, b.OffsetZ)));
        for (var i = 0; i < screens.Count; i++)
        {
            screens[i].Node.SiblingIndex = i;
        }
    }
}
