using System.Text.Json.Nodes;
using Wobble.Backend;
using Wobble.Engine.Rendering;

namespace Wobble.Desktop;

/// <summary>
/// The graphics page's settings on the desktop: each change goes to the window at once (but the edge
/// smoothing, which the window is opened with) and into settings.json for the next start.
/// </summary>
internal sealed class DesktopGraphics : IGraphicsOptions
{
    private readonly RaylibHost _host;
    private readonly string _dataDirectory;
    private bool _smoothing;

    public DesktopGraphics(RaylibHost host, string dataDirectory, bool smoothing)
    {
        _host = host;
        _dataDirectory = dataDirectory;
        _smoothing = smoothing;
    }

    public bool Smoothing
    {
        get => _smoothing;
        set
        {
            _smoothing = value;
            Remember("multisampling", value);
        }
    }

    public bool SmoothingNow => _host.Multisampled;

    public bool VSync
    {
        get => _host.VSync;
        set
        {
            _host.VSync = value;
            Remember("vsync", value);
        }
    }

    public int FrameCap
    {
        get => _host.FrameCap;
        set
        {
            _host.FrameCap = value;
            Remember("frameCap", _host.FrameCap);
        }
    }

    public float RenderScale
    {
        get => _host.SceneScale.Chosen;
        set
        {
            _host.SceneScale.Chosen = value;
            Remember("renderScale", _host.SceneScale.Chosen);
        }
    }

    public float RenderScaleNow => _host.SceneScale.Current;

    // Kept with the window's placement when the window closes.
    public bool Fullscreen
    {
        get => _host.Fullscreen;
        set => _host.Fullscreen = value;
    }

    private void Remember(string key, JsonNode value) => DesktopSettings.Remember(_dataDirectory, key, value);
}
