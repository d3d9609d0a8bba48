using System.Text;
using Sprinter.Desktop.Rendering;
using Sprinter.Engine.Rendering;

namespace Sprinter.Desktop.Tests;

/// <summary>Entries of texts no longer shown serve the next texts: what they hold then must be the new text alone.</summary>
public class TextCacheTests
{
    const long k_Later = TextCache.k_KeepFrames + 1;

    // Encoding needs no font; only measuring does.
    static TextCache NewCache() => new(null!);

    // As the painter reads an entry: each line from its start to its zero byte.
    static string[] Lines(TextCache.Entry e)
    {
        var lines = new string[e.lineCount];
        for (int i = 0; i < e.lineCount; i++)
        {
            int start = e.lineStarts[i], end = Array.IndexOf(e.utf8, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(e.utf8, start, end - start);
        }
        return lines;
    }

    static void Later(TextCache cache, ref long frame)
    {
        frame += k_Later;
        cache.Sweep(frame);
        cache.BeginFrame(frame);
    }

    [Theory]
    [InlineData("first line\nsecond, longer line\nthird", "5", new[] { "5" })]
    [InlineData("5", "two\nlines", new[] { "two", "lines" })]
    [InlineData("héllo wörld, a longer one", "€ 5", new[] { "€ 5" })]
    [InlineData("x", "a\r\nb", new[] { "a ", "b" })]
    public void A_string_in_a_used_entry_reads_as_itself(string first, string second, string[] lines)
    {
        var cache = NewCache();
        long frame = 0;
        cache.BeginFrame(frame);
        var used = cache.Get(first);
        Later(cache, ref frame);
        var entry = cache.Get(second);
        Assert.Same(used, entry);
        Assert.Equal(lines, Lines(entry));
    }

    [Fact]
    public void Number_buffers_and_strings_pass_entries_between_them()
    {
        var cache = NewCache();
        long frame = 0;
        var plus = new TextBuffer();
        var minus = new TextBuffer();
        plus.SetNumber(5, "+", null);
        minus.SetNumber(1234567, "-", null);
        Assert.Equal(plus.version, minus.version);

        cache.BeginFrame(frame);
        var entry = cache.Get(plus);
        Assert.Equal(new[] { "+5" }, Lines(entry));
        // The other buffer stands at the same version as the one the entry last held.
        Later(cache, ref frame);
        Assert.Same(entry, cache.Get(minus));
        Assert.Equal(new[] { "-1234567" }, Lines(entry));
        Later(cache, ref frame);
        Assert.Same(entry, cache.Get("two\nlines"));
        Assert.Equal(new[] { "two", "lines" }, Lines(entry));
        Later(cache, ref frame);
        Assert.Same(entry, cache.Get(plus));
        Assert.Equal(new[] { "+5" }, Lines(entry));
    }
}
