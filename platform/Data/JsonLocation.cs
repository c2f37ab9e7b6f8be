using System.Text;

namespace Platform.Data;

/// <summary>
/// A place in a scene data file, written like <c>$.objects[0].components[1].fields.levels[2]</c>.
/// The text is only built when a fault is reported.
/// </summary>
internal sealed class JsonLocation
{
    private readonly JsonLocation? _parent;
    private readonly string? _key;
    private readonly int _index;

    private JsonLocation(JsonLocation? parent, string? key, int index)
    {
        _parent = parent;
        _key = key;
        _index = index;
    }

    /// <summary>The whole document, <c>$</c>.</summary>
    public static JsonLocation Root { get; } = new(null, null, -1);

    /// <summary>The value of property <paramref name="key"/> of the object here.</summary>
    public JsonLocation Key(string key) => new(this, key, -1);

    /// <summary>Element <paramref name="index"/> of the array here.</summary>
    public JsonLocation Index(int index) => new(this, null, index);

    public override string ToString()
    {
        var text = new StringBuilder();
        Append(text);
        return text.ToString();
    }

    private void Append(StringBuilder text)
    {
        if (_parent is null)
        {
            text.Append('$');
            return;
        }

        _parent.Append(text);
        if (_key is null)
        {
            text.Append('[').Append(_index).Append(']');
        }
        else if (IsPlainName(_key))
        {
            text.Append('.').Append(_key);
        }
        else
        {
            text.Append("['").Append(_key.Replace("\\", "\\\\").Replace("'", "\\'")).Append("']");
        }
    }

    private static bool IsPlainName(string key)
    {
        if (key.Length == 0 || !(char.IsAsciiLetter(key[0]) || key[0] == '_'))
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
