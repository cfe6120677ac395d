using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// Object templates: functions that build an object tree, registered under a resource path.
/// Creating a copy builds the tree in the current scene and names its root with "(Clone)".
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Func<Runtime, SceneObject>> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Registers (or replaces) the template at <paramref name="path"/>.</summary>
    public void Register(string path, Func<Runtime, SceneObject> build) => _templates[path] = build;

    public bool Contains(string path) => _templates.ContainsKey(path);

    /// <summary>
    /// Builds a copy of the template under <paramref name="parent"/> (null: the scene root); null when no
    /// template has that path. A template that throws fails the call.
    /// </summary>
    public SceneObject? Instantiate(string path, Node? parent = null)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            return null;
        }
        var copy = build(_runtime);
        copy.Name += "(Clone)";
        if (parent is not null)
        {
            copy.Node.SetParent(parent, keepWorldPlacement: false);
        }
        return copy;
    }
}
