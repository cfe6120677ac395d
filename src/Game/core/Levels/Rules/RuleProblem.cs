namespace Wobble.Game.Core.Levels.Rules;

/// <summary>One broken rule: its sentence and the entries it names, as the file names them ("platforms[3]", "spawn").</summary>
public sealed record RuleProblem(IReadOnlyList<string> Entries, string Message);

/// <summary>The rules' findings as they are made: the sentences, and beside each the entries it is about.</summary>
internal sealed class ProblemList
{
    public List<string> Messages { get; } = new();

    public List<RuleProblem> Items { get; } = new();

    public void Add(string message, params string[] entries)
    {
        Messages.Add(message);
        Items.Add(new RuleProblem(entries, message));
    }
}
