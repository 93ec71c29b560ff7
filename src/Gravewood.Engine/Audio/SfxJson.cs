using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gravewood.Engine.Audio;

/// <summary>
/// The sound presets' reader, made when the engine is compiled: the same rules as the other content files
/// (names in any case, comments, trailing commas, no unknown keys; waveforms by name), without the
/// reflection that would compile its readers at start-up.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(SfxPreset))]
internal sealed partial class SfxJson : JsonSerializerContext
{
}
