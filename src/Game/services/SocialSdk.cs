using System.Globalization;
using System.Text.Json;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Wobble.Game.Services;

/// <summary>
/// The game's own social SDK: it initialises from its settings file (assets "social/settings.json",
/// with the "appId" it reports under; without the file, the app's identifier), reports the app's activation and app events to the analytics
/// sink, and can cover the game with its share overlay, telling the game to pause meanwhile.
/// </summary>
public static class SocialSdk
{
    public const string SETTINGS_ASSET = "social/settings.json";
    public const string ACTIVATE_EVENT = "SOCIAL_ACTIVATE_APP";
    public const string APP_EVENT_PREFIX = "SOCIAL_";

    [ThreadStatic]
    private static State? _state;

    private sealed class State
    {
        public required Runtime Runtime { get; init; }
        public string AppId { get; set; } = string.Empty;
        public Action<bool>? OnVisibility { get; set; }
        public SocialOverlay? Overlay { get; set; }
    }

    private static State Current
    {
        get
        {
            var runtime = Runtime.Require();
            if (_state is null || _state.Runtime != runtime)
            {
                _state = new State { Runtime = runtime };
            }
            return _state;
        }
    }

    public static bool IsInitialized => Current.AppId.Length > 0;

    /// <summary>The application id read from the settings; empty before a successful initialisation.</summary>
    public static string AppId => Current.AppId;

    /// <summary>Reads the settings, then calls <paramref name="onInit"/>; <paramref name="onVisibility"/> later hears false while the SDK covers the game and true when it is shown again.</summary>
    public static void Init(Action? onInit, Action<bool>? onVisibility)
    {
        var state = Current;
        state.OnVisibility = onVisibility;
        state.AppId = ReadAppId(state.Runtime);
        onInit?.Invoke();
    }

    /// <summary>Reports that the app became active.</summary>
    public static void ActivateApp()
    {
        var state = Current;
        if (state.AppId.Length == 0)
        {
            return;
        }
        state.Runtime.Analytics.LogEvent(ACTIVATE_EVENT, new Dictionary<string, string> { ["APP_ID"] = state.AppId });
    }

    /// <summary>Reports an app event, as "SOCIAL_" and the name, with an optional value ("VALUE") and the parameters.</summary>
    public static void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, string>? parameters)
    {
        var state = Current;
        var all = new Dictionary<string, string>();
        if (parameters is not null)
        {
            foreach (var pair in parameters)
            {
                all[pair.Key] = pair.Value;
            }
        }
        if (value is float v)
        {
            all["VALUE"] = v.ToString(CultureInfo.InvariantCulture);
        }
        state.Runtime.Analytics.LogEvent(APP_EVENT_PREFIX + name, all);
    }

    /// <summary>Covers the game with the share overlay until its close button is pressed.</summary>
    public static void ShowOverlay()
    {
        var state = Current;
        if (state.Overlay.IsAlive())
        {
            return;
        }
        state.Overlay = SocialOverlay.Create(state.Runtime, () => SetVisible(state, true));
        SetVisible(state, false);
    }

    public static bool IsCovering => Current.Overlay.IsAlive();

    private static void SetVisible(State state, bool gameShown)
    {
        if (gameShown)
        {
            state.Overlay = null;
        }
        try
        {
            state.OnVisibility?.Invoke(gameShown);
        }
        catch (Exception ex)
        {
            state.Runtime.Logger.Exception(ex);
        }
    }

    private static string ReadAppId(Runtime runtime)
    {
        var text = runtime.Assets.LoadText(SETTINGS_ASSET);
        if (text is null)
        {
            return runtime.App.Identifier;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object &&
                   document.RootElement.TryGetProperty("appId", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString() ?? string.Empty
                : string.Empty;
        }
        catch (JsonException ex)
        {
            Log.Warning($"SocialSdk: {SETTINGS_ASSET} could not be read: {ex.Message}");
            return string.Empty;
        }
    }
}
