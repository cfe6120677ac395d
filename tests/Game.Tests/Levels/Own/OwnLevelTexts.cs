namespace Wobble.Game.Tests.Levels.Own;

/// <summary>Small level texts: a short fair course, and ways to spoil it.</summary>
internal static class OwnLevelTexts
{
    /// <summary>Three wide platforms and a finish 8 m on: the bot walks it in about 12 s.</summary>
    public const string Short = """
        {
          "ambientCount": 0,
          "spawn": [0, 0, 0],
          "platforms": [
            { "type": "plain", "position": [0, -0.25, 0.5], "size": [2, 0.5, 3] },
            { "type": "plain", "position": [0, -0.25, 3.9], "size": [2, 0.5, 3.4] },
            { "type": "plain", "position": [0, -0.25, 7.4], "size": [2, 0.5, 3.2] }
          ],
          "finish": { "position": [0, 0, 8.2] },
          "par": [20, 30, 60]
        }
        """;

    /// <summary>The short course with its middle platform shortened to leave gaps of 0.9 m either side.</summary>
    public static string WideGap => Short.Replace("\"size\": [2, 0.5, 3.4]", "\"size\": [2, 0.5, 2.0]", StringComparison.Ordinal);

    public static string BadSize => Short.Replace("\"size\": [2, 0.5, 3.4]", "\"size\": [2, 0.5]", StringComparison.Ordinal);
}
