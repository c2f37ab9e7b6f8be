/*
 * Feeds both savers files they must reject and checks that a rejected load does no harm. The test
 * takes a save type and a case name from Cases, turns them into raw bytes through Content, writes
 * those over the saver's own path and loads. JSON cases are literal texts, while binary cases
 * start from a valid encoding of SaveRecord.Filled() and damage a chosen part of it. The same path
 * is then saved over and loaded again, to show that a bad file does not block later saves.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Platform.Diagnostics;

namespace Quillon.Tests.Persistence;

/// <summary>Files a saver cannot read back: each load fails with one logged error, and the file is left exactly as it was.</summary>
public sealed class BadFileTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The names are keys into JsonContent and BinaryContent, so a new row needs a matching switch
    /// arm there; a name without one throws ArgumentOutOfRangeException before anything is loaded.
    /// </summary>
    public static TheoryData<SaveType, string> Cases => new()
    {
        { SaveType.Json, "empty" },
        { SaveType.Json, "white space" },
        { SaveType.Json, "null" },
        { SaveType.Json, "broken" },
        { SaveType.Json, "trailing bytes" },
        { SaveType.Json, "not an object" },
        { SaveType.Json, "wrong value type" },
        { SaveType.Binary, "empty" },
        { SaveType.Binary, "wrong marker" },
        { SaveType.Binary, "newer version" },
        { SaveType.Binary, "other record type" },
        { SaveType.Binary, "truncated" },
        { SaveType.Binary, "huge length" },
        { SaveType.Binary, "huge count" },
        { SaveType.Binary, "no record" },
        { SaveType.Binary, "bad flag" },
        { SaveType.Binary, "field length lies" },
        { SaveType.Binary, "invalid text" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_fails_to_load_with_one_logged_error_and_stays_as_it_was(SaveType kind, string name)
    {
        var saver = Savers.Make<SaveRecord>(kind);
        var bad = Content(kind, name);
        File.WriteAllBytes(saver.GetPath(), bad);

        var error = Assert.ThrowsAny<Exception>(saver.Load);

        // Derived exceptions count too, because System.Text.Json may throw a subclass of
        // JsonException for malformed text.
        Assert.IsType(kind == SaveType.Json ? typeof(JsonException) : typeof(InvalidDataException), error, exactMatch: false);
        var entry = Assert.Single(_f.Capture.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("Deserialization failed due to: " + error.Message, entry.Message);
        // A byte comparison shows that the failed load neither repaired the file nor replaced it
        // with a first-run record.
        Assert.Equal(bad, File.ReadAllBytes(saver.GetPath()));

        // It keeps failing until it is deleted or overwritten.
        Assert.ThrowsAny<Exception>(saver.Load);
        saver.Save(SaveRecord.Filled());
        SaveRecord.AssertSame(SaveRecord.Filled(), saver.Load());
    }

    private static byte[] Content(SaveType kind, string name) => kind == SaveType.Json ? Encoding.UTF8.GetBytes(JsonContent(name)) : BinaryContent(name);

    private static string JsonContent(string name) => name switch
    {
        "empty" => "",
        "white space" => " \n\t ",
        "null" => "null",
        "broken" => "{\"level\":3,\"playerName\":\"An",
        "trailing bytes" => "{\"level\":3} and more",
        "not an object" => "[1,2,3]",
        "wrong value type" => "{\"level\":\"three\"}",
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    private static byte[] BinaryContent(string name)
    {
        // ToArray gives this call its own copy, so the cases below can overwrite bytes in place.
        var good = BinaryRecordFormat.Encode(SaveRecord.Filled()).Written.ToArray();
        var nameLengthAt = 5;
        // The header is four marker bytes, a version byte at index 4, then the type name behind
        // its 4-byte length at index 5. For the 36-byte name Quillon.Tests.Persistence.SaveRecord
        // the record body starts at 5 + 4 + 36 = 45.
        var bodyAt = nameLengthAt + 4 + BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(nameLengthAt));
        switch (name)
        {
            case "empty":
                return [];
            case "wrong marker":
                return [.. "QSAX"u8, .. good.AsSpan(4)];
            case "newer version":
                good[4] = 2;
                return good;
            case "other record type":
                return BinaryRecordFormat.Encode(new OtherRecord()).Written.ToArray();
            case "truncated":
                return good[..(good.Length / 2)];
            case "huge length":
                // The type name now claims about 2 GB, far more than the file holds, so the length
                // must be checked against the remaining bytes.
                BinaryPrimitives.WriteInt32LittleEndian(good.AsSpan(nameLengthAt), int.MaxValue);
                return good;
            case "no record":
                // The body opens with a presence byte, and 0 there means that no record follows.
                return [.. good.AsSpan(0, bodyAt), 0];
            case "bad flag":
                // Presence is written as 0 or 1, so 7 is neither.
                return [.. good.AsSpan(0, bodyAt), 7];
            case "huge count":
                // The field length stays truthful at 4 bytes; the lie is in the list's element
                // count.
                return Body(good, bodyAt, "scores", b => b.WriteInt32(int.MaxValue));
            case "field length lies":
                // An 8-byte value where the record's field takes 4.
                return Body(good, bodyAt, "level", b => b.WriteInt64(3));
            case "invalid text":
                return Body(good, bodyAt, "playerName", b =>
                {
                    // The length of 2 is right, so the text itself is at fault: 0xC3 opens a
                    // two-byte UTF-8 sequence and 0x28 cannot continue it.
                    b.WriteInt32(2);
                    b.WriteBytes([0xC3, 0x28]);
                });
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    // The good header, then a record holding one hand-made field.
    private static byte[] Body(byte[] good, int bodyAt, string field, Action<ByteBuffer> value)
    {
        var file = new ByteBuffer();
        file.WriteBytes(good.AsSpan(0, bodyAt));
        file.WriteByte(1);
        file.WriteInt32(1);
        file.WriteString(field);
        // The length slot comes before the value but is filled in after it, so it matches whatever
        // the callback wrote, such as 8 for the WriteInt64 in "field length lies".
        var at = file.ReserveLength();
        value(file);
        file.PatchLength(at);
        return file.Written.ToArray();
    }
}
