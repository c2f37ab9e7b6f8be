/*
 * Tests PngImage against small embedded pictures whose pixels are known from a formula.
 * Every_row_filter_decodes_to_the_pixels_that_were_encoded decodes each picture and compares it
 * pixel by pixel with Expected, so a wrong predictor shows up as a wrong colour. The damage test
 * flips one bit of the first picture and demands a refusal. The pictures and Expected belong
 * together: changing the formula means encoding all the pictures again.
 */
namespace Desktop.Tests;

public sealed class PngImageTests
{
    // 9×6 pictures made by a separate encoder, one per row filter (-1: the rows cycle through all five), with the
    // pixel data split over two IDAT chunks. Their pixels follow Expected below.
    public static TheoryData<string, int, string> Files => new()
    {
        { "rgb", 0, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAAWUlEQVR42gGoAFf/AAAA/x0D8joM5Vcb2HQwy5FLvq5sscuTpOjAlwAHMu4kNeFBPtReTcd7YrqYfa21nqDSxZPv8oYADmTdK2fQSHDDZX+2gpSpn6+cvNCP2feC9sQgtpIAAABaSURBVCR1ABWWzDKZv0+ismyxpYnGmKbhi8MCfuApcf1WZAAcyLs5y65W1KFz45SQ+IetE3rKNG3nW2AEiFMAI/qqQP2dXQaQehWDlyp2tEVp0WZc7o1PC7pCUdJVuxsFaLMAAAAASUVORK5CYII=" },
        { "rgb", 1, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAAIElEQVR42mNkYPgvy/xZlvOzLP9nWdHPstKfZRU/y6p/ltX9zPFL0GcAAAAgSURBVMhu9A6nHF/KXZxyotPO4JSTObEbp5zyr1W45AB6pj/ZVIc4NwAAAABJRU5ErkJggg==" },
        { "rgb", 2, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAAF0lEQVR42mNiYPgvy/zJiudpuPSNEoPTE733refhppsAAAAXSURBVMvZeHrykhcHpjOxG73HhegtBwAoAUGw0bXjvAAAAABJRU5ErkJggg==" },
        { "rgb", 3, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAAMUlEQVR42mNmYPgvy1ysw51jJZrmqRwfbhyZ5h5UEuvTXO7KzG6ULyT9UUjuo5DiRyGVj0LqmOi0ggAAADJJREFUH4W0PgrpfhQy+MjM7Z2GU44vJQ6L3FqwnFBtKE59otN8oXILPwotQchNMvgIAGVPPGo3j3i2AAAAAElFTkSuQmCC" },
        { "rgb", 4, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAAI0lEQVR42p3MIQ7AIBQEURJINigUiqxAoWr+/e9UMQdoJYaa6peZkgOKDKwAAAAkSURBVNLjjCtuuOOBJ174oihuZVRRQx0NNNFCfy2OFl9d7OcLQ1s7Hbf7HokAAAAASUVORK5CYII=" },
        { "rgb", -1, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAAT0lEQVR42mNgYPgvy/zJiudpuPSNEoPTE733rcvZeHrykhcHpjOyG72TZf4sy/lZlv+zrOhnWenPsoqfZdU/y+p+ZmI3eo8LMfOlxAlJfxSS+yikgkX/DAAAAE9JREFU+FFI5aOQ+kchrY9Caz8KGXxkASlh/szO+Zmd/zO76Gd26c/sRp/Z1T+z635mUP61yuHv3Fi2CVWizdO1yra4Zl5Mi3nX68+9ywkANm9DdVynn7IAAAAASUVORK5CYII=" },
        { "rgba", 0, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAAdElEQVR42gHeACH/AAAA/wUdA/ItOgzlVVcb2H10MMulkUu+za5ssfXLk6Qd6MCXRQAHMu4jJDXhS0E+1HNeTcebe2K6w5h9reu1nqAT0sWTO+/yhmMADmTdQStn0GlIcMORZX+2uYKUqeGfr5wJvNCPMdn3gln2JN5F/LoAAAB1SURBVHWBABWWzF8ymb+HT6Kyr2yxpdeJxpj/puGLJ8MCfk/gKXF3/VZknwAcyLt9OcuupVbUoc1z45T1kPiHHa0TekXKNG1t51tglQSIU70AI/qqm0D9ncNdBpDrehWDE5cqdju0RWlj0WZci+6NT7MLukLbLfpwW5o5JoQAAAAASUVORK5CYII=" },
        { "rgba", 1, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAAIklEQVR42mNkYPjPKsv8WUOWE4j5gVgUiKWBWBGI1YFY97MGI7vRwtf/WAAAACNJREFUO2WCivhS7joSVCQ67Uw8QUUyJ3bXElSk/GvVbEKKAAQASTnSTybVAAAAAElFTkSuQmCC" },
        { "rgba", 2, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAAHElEQVR42mNiYPjPKsv8SdeK52louPSN2hKD00sneu87XZH/DAAAAB1JREFUuy5n49fTk5fIvjgw3ZWJ3ei9HCE8GBUBAEwnSsO7CUTOAAAAAElFTkSuQmCC" },
        { "rgba", 3, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAAOUlEQVR42mNmYPjPKstcrK3DnWNvJZoW7Kkcnx5uHFmd5h7UXxLrs7i53NWcmd0oX1FI+qOykBwQKwKxChDTKCi4AAAAOUlEQVSrA7EWEOsCscFHZWZu7zQDgor4UuLssShaDFa0FqpIqDbUj6BJotN8Y+GKFgLxElRFk4CKAFV8RqqwhrV4AAAAAElFTkSuQmCC" },
        { "rgba", 4, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAALElEQVR42oXMMQ6AIBBEURI0hIqKirAJldvQcP87WewB9KuFlVi8an5mce5YqzetEaLwVWQAAAAsSURBVAkZBQ0buukSxi7Bm4SIhIyCBqLQTWaREslfJHc0viO9xtnTE7Q3OgGNIUHQncjGVAAAAABJRU5ErkJggg==" },
        { "rgba", -1, "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAAWElEQVR42mNgYPjPKsv8SdeK52louPSN2hKD00sneu87uy5n49fTk5fIvjgw3ZWR3eidsizzZw1ZTiDmB2JRIJYGYkUgVgdi3c8aTOxG7+UIYWa+lDh7IemPykJymzY/+wAAAFlJREFUQKwIxCpArP5xsZAWkF4LxAYflVnAqpk/y7FzAjE/EIsCMdA6diMgrQ7Eup/lGJR/rZrt8Hfu4Vi2Ca+rRJuFp2uVWW9xzUy+mBbT/a7XfzP3LqfbAB9nUbUDLUKDAAAAAElFTkSuQmCC" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_row_filter_decodes_to_the_pixels_that_were_encoded(string kind, int filter, string base64)
    {
        // The decoder reads each row's filter from the file itself; the number only tells the
        // cases apart in the test results.
        _ = filter;
        // Since the pixel data spans two IDAT chunks, each case also fails if the decoder does not
        // join them before inflating.
        var image = PngImage.Decode(Convert.FromBase64String(base64));

        Assert.Equal((9, 6), (image.Width, image.Height));
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var e = Expected(x, y);
                // RGB pictures store no alpha, and the decoder must fill in 255; the formula's
                // alpha applies only to RGBA.
                var alpha = kind == "rgba" ? e.A : (byte)255;
                Assert.Equal((e.R, e.G, e.B, alpha), image[x, y]);
            }
        }
    }

    [Fact]
    public void A_damaged_chunk_is_refused_rather_than_read_wrong()
    {
        // Index 2 of a row is the base64 text, after the kind and the filter.
        var bytes = Convert.FromBase64String((string)Files.First()[2]);
        // The signature takes 8 bytes, the header chunk 12 + 13 and the next chunk's length and
        // type 8 more, so index 45 lies beyond all of them. The chunk is still found and measured
        // correctly, and it is the CRC comparison that has to notice the flipped bit.
        bytes[45] ^= 0x40;

        Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes));
    }

    /// <summary>
    /// Each channel follows its own formula, so swapped channels or mixed-up rows and columns do
    /// not go unnoticed. Most channels wrap past 255 inside the picture: at (8, 5) red is 232 + 35
    /// = 267, which becomes 11, and alpha is 475, which becomes 219. Blue falls instead, from 255
    /// at (0, 0) to 66 at (8, 5). Its second remainder keeps the result from going negative, since
    /// % in C# takes the sign of the dividend.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Expected(int x, int y) => (
        (byte)(((x * 29) + (y * 7)) % 256),
        (byte)(((x * x * 3) + (y * 50)) % 256),
        (byte)(((255 - (x * 13) - (y * 17)) % 256 + 256) % 256),
        (byte)(((x * 40) + (y * 30) + 5) % 256));
}
