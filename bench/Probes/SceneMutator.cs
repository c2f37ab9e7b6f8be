/*
 * Mutate scans the file for the byte spans of its JSON values and keys, then draws a number that
 * decides between replacing one span through Splice and editing raw bytes in MutateBytes. Work is
 * done on bytes rather than on a parsed document, so a mutant need not be valid JSON or even valid
 * text. One random generator feeds each choice, so a mutant depends on the seed and also on the
 * calls made before it.
 */
using System.Text;
using System.Text.Json;

namespace Bench.Probes;

/// <summary>
/// Makes hostile variants of a data file from a seed: one JSON value or key replaced by an odd one
/// (text that is not valid UTF-8 or UTF-16, a NUL, numbers out of range, values of the wrong kind, bad
/// references), or a few bytes flipped, inserted, cut or repeated. The same seed gives the same mutants.
/// </summary>
public sealed class SceneMutator
{
    /// <summary>
    /// Entries go into the file byte for byte, so a string carries its own quotes. Entries are
    /// drawn by index: adding, removing or reordering them changes the mutants a seed gives.
    /// </summary>
    private static readonly byte[][] OddValues =
    [
        Raw("\"\\ud800\""), Raw("\"a\\udc00b\""), Raw("\"a\\u0000b\""), [0x22, 0xC3, 0x28, 0x22], [0x22, 0xFF, 0xFE, 0x22],
        [0x22, 0xED, 0xA0, 0x80, 0x22], [0x22, 0x61, 0xE2, 0x82, 0x22], Raw("\"\""), Raw("\"../../outside.json\""), Raw("\"/etc/passwd\""),
        Raw("1e39"), Raw("-1e39"), Raw("1e400"), Raw("-9223372036854775809"), Raw("18446744073709551616"), Raw("3.4e38"),
        Raw("-3.4e38"), Raw("1e30"), Raw("0.5"), Raw("-0"), Raw("0"), Raw("99999999999999999999999"), Raw("null"), Raw("true"),
        Raw("[]"), Raw("{}"), Raw("[3.4e38, 3.4e38, 3.4e38]"), Raw("[1e30, 0, 0]"), Raw("[0, 0, 0, 0]"), Raw("[1, 2]"),
        Raw("{\"ref\": \"\\ud800\"}"), Raw("{\"ref\": \"nowhere\"}"), Raw("{\"template\": \"a\\u0000.json\"}"),
        Raw("{\"template\": \"levels/level1.json\"}"), Raw("{\"template\": \"scenes/game.json\"}"), Raw("{\"template\": \"groups/red.json\"}"),
        Raw("{\"asset\": \"none\"}"), Raw("{\"listeners\": [{\"target\": {\"ref\": \"x\"}, \"method\": \"\\udfff\"}]}"),
        Raw("\"#GGGGGG\""), Raw("\"Angry\""), Raw("\"templates/\\u0000\""),
    ];

    /// <summary>
    /// A key's span ends before the colon, so each entry is a quoted name alone.
    /// </summary>
    private static readonly byte[][] OddKeys =
    [
        Raw("\"\\ud800\""), [0x22, 0xC3, 0x28, 0x22], Raw("\"a\\u0000\""), Raw("\"\""), Raw("\"template\""), Raw("\"ref\""), Raw("\"fields\""),
        Raw("\"objects\""), Raw("\"children\""), Raw("\"id\""),
    ];

    /// <summary>
    /// With the default options the reader would throw at a comment or trailing comma, and the
    /// tokens after it would not be found.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Random _random;

    public SceneMutator(int seed) => _random = new Random(seed);

    /// <summary>A mutant of <paramref name="original"/>, which is left as it is.</summary>
    public byte[] Mutate(byte[] original)
    {
        var (values, keys) = Tokens(original);
        // Rolls 0–54 replace a value, 55–74 a key, 75–81 copy a value over another, and 82–99 edit
        // bytes. A kind with too few spans falls through to the next that fits, so a file without
        // tokens still reaches MutateBytes.
        var roll = _random.Next(100);
        if (roll < 55 && values.Count > 0)
        {
            return Splice(original, values[_random.Next(values.Count)], OddValues[_random.Next(OddValues.Length)]);
        }

        if (roll < 75 && keys.Count > 0)
        {
            return Splice(original, keys[_random.Next(keys.Count)], OddKeys[_random.Next(OddKeys.Length)]);
        }

        if (roll < 82 && values.Count > 1)
        {
            // One value put in another's place: a right-looking value of the wrong kind.
            var from = values[_random.Next(values.Count)];
            // The two draws are independent: they may pick the same span, which gives back the
            // original bytes, or a container and something inside it.
            return Splice(original, values[_random.Next(values.Count)], original.AsSpan(from.Start, from.Length).ToArray());
        }

        return MutateBytes(original);
    }

    private byte[] MutateBytes(byte[] original)
    {
        var bytes = new List<byte>(original);
        var edits = 1 + _random.Next(4);
        // The count is checked before each edit because a cut can empty the list, leaving no byte
        // to index.
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            var at = _random.Next(bytes.Count);
            switch (_random.Next(4))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1:
                    bytes.Insert(at, (byte)_random.Next(256));
                    break;
                case 2:
                    // The cut stops at the end: at index 98 of 100 bytes it removes two at most.
                    bytes.RemoveRange(at, Math.Min(1 + _random.Next(16), bytes.Count - at));
                    break;
                default:
                    var length = Math.Min(1 + _random.Next(64), bytes.Count - at);
                    // GetRange copies the run first, so it is repeated directly before itself.
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }

        return bytes.ToArray();
    }

    private static byte[] Splice(byte[] original, (int Start, int Length) span, byte[] replacement)
    {
        // With 10 bytes, span (4, 3) and a 5-byte replacement, the result has 12: bytes 0–3 stay,
        // the replacement fills 4–8, and the tail from 7 moves to 9.
        var result = new byte[original.Length - span.Length + replacement.Length];
        original.AsSpan(0, span.Start).CopyTo(result);
        replacement.CopyTo(result.AsSpan(span.Start));
        original.AsSpan(span.Start + span.Length).CopyTo(result.AsSpan(span.Start + replacement.Length));
        return result;
    }

    // Where each value (containers whole) and each key stands in the file.
    private static (List<(int Start, int Length)> Values, List<(int Start, int Length)> Keys) Tokens(byte[] bytes)
    {
        var values = new List<(int, int)>();
        var keys = new List<(int, int)>();
        // Start offsets of the containers still open, innermost on top. The reader rejects an
        // unmatched closing bracket, so Pop finds an entry.
        var open = new Stack<int>();
        // Utf8JsonReader does not accept a byte order mark, so it is skipped here and its length
        // added back to each offset.
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), ReaderOptions);
        try
        {
            while (reader.Read())
            {
                var at = start + (int)reader.TokenStartIndex;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        open.Push(at);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        var begin = open.Pop();
                        // The closing bracket counts too: an array opening at 5 and closing at 7
                        // has length 3.
                        values.Add((begin, at + 1 - begin));
                        break;
                    case JsonTokenType.PropertyName:
                        // ValueSpan leaves out the quotes but keeps escapes as written, so adding
                        // 2 gives the length in the file.
                        keys.Add((at, reader.ValueSpan.Length + 2));
                        break;
                    case JsonTokenType.String:
                        values.Add((at, reader.ValueSpan.Length + 2));
                        break;
                    default:
                        values.Add((at, reader.ValueSpan.Length));
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // A file that is already broken still gets byte mutations.
        }

        // After a syntax error these hold the tokens read before it; containers still open then
        // are missing.
        return (values, keys);
    }

    private static byte[] Raw(string text) => Encoding.UTF8.GetBytes(text);
}
