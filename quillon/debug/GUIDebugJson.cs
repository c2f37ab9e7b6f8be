using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillon;

/// <summary>
/// The generated reader of <see cref="GUIDebugSettings"/>, with the options the resource store reads any JSON by
/// (public fields, trailing commas, comments): the inspector's settings load while the first scene is built, and
/// a reader found by reflection costs that build tens of milliseconds the first time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(GUIDebugSettings))]
internal sealed partial class GUIDebugJson : JsonSerializerContext
{
}
