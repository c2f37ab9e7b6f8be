using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillon;

/// <summary>
/// The one set of JSON options every <see cref="JsonSaver{T}"/> shares, made once so the serialiser's metadata is
/// built once per type: writable public fields by their own names, no properties, compact, no type names (a file
/// can only fill in the declared types), and infinities and NaN written as the texts "Infinity" and "NaN" so any float
/// field reads back as written.
/// </summary>
internal static class JsonRecordOptions
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepFieldsOnly } },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        // Same rule as the binary saver: a type with state but no writable public field is refused, not saved empty.
        _ = RecordFields.Of(info.Type);
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
