namespace Wobble.Game.Core;

/// <summary>Names the template from which a singleton's object is created when none is found.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PrefabAttribute : Attribute
{
    private readonly string _name;

    public PrefabAttribute()
    {
        _name = string.Empty;
    }

    public PrefabAttribute(string name)
    {
        _name = name;
    }

    public string Name => _name;
}
