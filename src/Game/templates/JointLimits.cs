namespace Wobble.Game.Templates;

/// <summary>Twist and swing limits in degrees of the figure's ball joints, walking and limp.</summary>
internal static class JointLimits
{
    public readonly record struct Limits(float Twist, float Swing1, float Swing2);

    // Walking: stiff enough that the body hangs together between the feet. Limp: loose, but swing
    // ellipses stay no thinner than 2:1 so the solver keeps them.
    public static Limits For(string part, bool ragdoll) => (part, ragdoll) switch
    {
        ("Spine", false) => new(10, 15, 10),
        ("Spine", true) => new(25, 40, 25),
        ("Head", false) => new(15, 20, 15),
        ("Head", true) => new(40, 45, 30),
        ("LeftUpLeg" or "RightUpLeg", false) => new(10, 60, 30),
        ("LeftUpLeg" or "RightUpLeg", true) => new(20, 80, 40),
        // The ankle lets the shin lean well back over a foot carried forward, so a long step reaches.
        ("LeftFoot" or "RightFoot", false) => new(5, 55, 20),
        ("LeftFoot" or "RightFoot", true) => new(15, 35, 20),
        (_, false) => new(20, 50, 30),
        (_, true) => new(40, 80, 45),
    };
}
