using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Wobble.Engine.Drawing;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    // The systems with a hook of their own for each stage of the frame, in the runtime's order of systems:
    // a frame makes no calls to empty hooks, and goes over arrays rather than the list's enumerator.
    private EngineSystem[] _inputSystems = [];
    private EngineSystem[] _stepSystems = [];
    private EngineSystem[] _deferredSystems = [];
    private EngineSystem[] _collectSystems = [];
    private EngineSystem[] _skippedSystems = [];

    private void SystemsChanged()
    {
        _inputSystems = WithHook(nameof(EngineSystem.OnInput));
        _stepSystems = WithHook(nameof(EngineSystem.OnPhysicsStep), typeof(float));
        _deferredSystems = WithHook(nameof(EngineSystem.OnDeferred), typeof(float), typeof(float));
        _collectSystems = WithHook(nameof(EngineSystem.OnCollectDraw), typeof(DrawList));
        _skippedSystems = WithHook(nameof(EngineSystem.OnDrawSkipped));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "EngineSystem is annotated: its classes keep their methods.")]
    private EngineSystem[] WithHook(string hook, params Type[] parameters) =>
        _systems.Where(system => system.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, parameters, null)?.DeclaringType != typeof(EngineSystem)).ToArray();
}
