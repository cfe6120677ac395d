using System.Text.Json;
using System.Text.Json.Serialization;
using Zellhub;

namespace Wobble.Game.Services;

/// <summary>
/// The readers of the game's JSON data, made at build time so that the native build needs no
/// reflection: the packaged data assets (comments and trailing commas allowed) and the content
/// server's ad list (names matched in any case).
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, IncludeFields = true)]
[JsonSerializable(typeof(RateUsData))]
internal sealed partial class GameDataJson : JsonSerializerContext
{
}

/// <summary>The content server's ad list, read with its names matched in any case.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(AdCatalog))]
internal sealed partial class AdCatalogJson : JsonSerializerContext
{
}
