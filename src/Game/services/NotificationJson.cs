using System.Text.Json.Serialization;

namespace Wobble.Game.Services;

/// <summary>
/// The schedule file's serialiser, made at build time: the reflection-based one spent some 70 ms of
/// the first frame building itself when the game manager schedules its reminder.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<Notification>))]
internal sealed partial class NotificationJson : JsonSerializerContext
{
}
