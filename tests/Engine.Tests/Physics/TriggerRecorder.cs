/*
 * Appends to one list from both trigger callbacks, in call order, so tests can compare the whole
 * history or count one volume's events through Entries and Exits.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

/// <summary>Writes down every trigger entry and exit its object hears, with the physics step it came after.</summary>
public sealed class TriggerRecorder : Component
{
    public List<(bool Entered, Volume Other, long Step)> Events { get; } = new();

    public bool ThrowOnEntry { get; set; }

    public int Entries(Volume other) => Events.FindAll(e => e.Entered && e.Other == other).Count;

    public int Exits(Volume other) => Events.FindAll(e => !e.Entered && e.Other == other).Count;

    protected internal override void OnTriggerEntered(Volume other)
    {
        // Recorded before the possible throw, so a recorder told to throw still keeps the entry;
        // exits ignore the flag.
        Events.Add((true, other, Runtime.Physics.StepCount));
        if (ThrowOnEntry)
        {
            throw new InvalidOperationException("recorder told to throw");
        }
    }

    protected internal override void OnTriggerExited(Volume other) => Events.Add((false, other, Runtime.Physics.StepCount));
}
