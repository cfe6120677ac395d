using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;

namespace Zell.Localization;

/// <summary>Shows the text of <see cref="Key"/> in the label on its own object, and follows every change of language.</summary>
public sealed class UILocalization : Component
{
    public string _key = string.Empty;
    public bool isNeedAllUpper;
    public UiText? UiText;
    public Component? MeshText;
    public UiText? ProText;
    private bool _subscribed;

    /// <summary>The text's key; setting it refreshes the label at once.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value;
            Refresh();
        }
    }

    protected override void OnFirstFrame()
    {
        LocalizationService.Instance.OnChangeLocalization += Refresh;
        _subscribed = true;
        ProText = GetComponent<UiText>();
        if (ProText is null)
        {
            Log.Warning($"UILocalization: '{Owner.Name}' has no text label for the key '{_key}'");
        }
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && !Runtime.IsShutDown)
        {
            LocalizationService.Instance.OnChangeLocalization -= Refresh;
        }
    }

    /// <summary>Looks up the labels on its own object; true when there is one to write to.</summary>
    public bool IsHasOutputHelper()
    {
        UiText = GetComponent<UiText>();
        MeshText = null;
        ProText = UiText;
        return UiText is not null || MeshText is not null || ProText is not null;
    }

    private void Refresh()
    {
        if (ProText is not null)
        {
            ProText.Text = LocalizationService.Instance.GetTextByKey(_key);
        }
    }
}
