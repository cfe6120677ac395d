using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>Lets every pointer event through its graphic to what lies beneath.</summary>
public sealed class GraphicIgnoreRaycast : Component, IPointerFilter
{
    private Vector2 _lastLogged = new(float.NaN);

    public bool AcceptsPointer(Vector2 windowPoint)
    {
        // Hit tests repeat at a resting pointer; the log gets each point once.
        if (windowPoint != _lastLogged)
        {
            _lastLogged = windowPoint;
            Log.Info("screenPoint = " + windowPoint.ToString());
        }
        return false;
    }
}
