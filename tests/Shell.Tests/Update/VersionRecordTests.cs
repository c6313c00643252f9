/*
 * Pins down the data formats and rules that an update depends on, without a run or a network. It
 * covers the text records written as decimal bytes, the JSON version list and its comparison with
 * the local one, the names under which files are requested and stored, the client version check,
 * and the binary list read from a stream. Several expectations are exact strings or exception
 * types, so a change that breaks records already on disk or on a server shows up here.
 */
using System.Buffers.Binary;
using System.Text;
using HotUpdate;
using XHttp;

namespace Shell.Tests.Update;

public sealed class VersionRecordTests
{
    /// <summary>
    /// The text goes through ASCII, so "é" turns into a question mark, code 63, and cannot be
    /// turned back. The empty text is left out of the way back as well, because decoding an empty
    /// code is a format error.
    /// </summary>
    [Theory]
    [InlineData("abc", "97 98 99")]
    [InlineData("1|2|x|quorvel", "49 124 50 124 120 124 113 117 111 114 118 101 108")]
    [InlineData("é", "63")]
    [InlineData("", "")]
    public void Texts_encode_as_decimal_bytes(string text, string code)
    {
        Assert.Equal(code, UpdateMgr.stringTobin(text));
        if (text.Length > 0 && text != "é") Assert.Equal(text, UpdateMgr.binToString(code));
    }

    /// <summary>
    /// A code is digits parted by exactly one space, so a doubled or trailing space leaves an empty
    /// piece and fails. A number above 255 overflows, but a malformed piece is a format error even
    /// when its digits are already too large, as in "2560a"; a minus sign counts as malformed, not
    /// as out of range.
    /// </summary>
    [Theory]
    [InlineData("256", typeof(OverflowException))]
    [InlineData("97 1000", typeof(OverflowException))]
    [InlineData("9a", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    [InlineData("97  98", typeof(FormatException))]
    [InlineData("97 ", typeof(FormatException))]
    [InlineData("-1", typeof(FormatException))]
    [InlineData("2560a", typeof(FormatException))]
    public void Bad_codes_fail_with_format_or_overflow(string code, Type error)
    {
        Assert.Throws(error, () => UpdateMgr.binToString(code));
    }

    [Fact]
    public void Bytes_above_ascii_decode_as_question_marks()
    {
        Assert.Equal("a?", UpdateMgr.binToString("97 200"));
    }

    [Fact]
    public void Version_list_is_written_compactly_in_member_order_and_read_leniently()
    {
        var list = new VersionList { version_list = [new VersionItem { n = "a/b.lu", m = "0123456789abcdef0123456789abcdef", s = 12 }] };
        Assert.Equal("""{"version_list":[{"n":"a/b.lu","m":"0123456789abcdef0123456789abcdef","s":12}]}""", list.ToJson());

        // Unknown members are skipped at both levels, members may come in any order, and a
        // negative size is accepted as it stands.
        var read = VersionList.FromJson("""{ "x": 1, "version_list": [ { "s": -5, "extra": [1], "m": "d", "n": "中/文" } ] }""");
        var item = Assert.Single(read.version_list);
        Assert.Equal(("中/文", "d", -5), (item.n, item.m, item.s));
        Assert.Equal(read.version_list[0].n, VersionList.FromJson(read.ToJson()).version_list[0].n);
    }

    /// <summary>
    /// Broken JSON, a wrong type, a missing member and a size of 2^32, one past what 32 bits hold,
    /// all surface as the same exception type, so a caller needs to catch only FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"version_list":{}}""")]
    [InlineData("""{"version_list":[{"n":"a","m":"b"}]}""")]
    [InlineData("""{"version_list":[{"n":"a","m":"b","s":4294967296}]}""")]
    [InlineData("""{"version_list":[{"n":1,"m":"b","s":1}]}""")]
    public void Lists_without_usable_items_are_refused(string json)
    {
        Assert.Throws<FormatException>(() => VersionList.FromJson(json));
    }

    [Fact]
    public void Time_suffix_uses_minutes_and_the_twelve_hour_clock()
    {
        // The minutes also stand where a month would be: 21:05:07 on the 3rd gives 2024 05 03 09
        // 05 07. Midnight is written as 12, so the second case gives 2024 00 03 12 00 09.
        Assert.Equal("?v=20240503090507", UpdateFiles.TimeSuffix(new DateTime(2024, 3, 3, 21, 5, 7)));
        Assert.Equal("?v=20240003120009", UpdateFiles.TimeSuffix(new DateTime(2024, 3, 3, 0, 0, 9)));
    }

    [Fact]
    public void Files_are_requested_with_their_digest_and_stored_without_it()
    {
        var item = new VersionItem { n = "a/b.lu", m = "d41d8cd98f00b204e9800998ecf8427e" };
        Assert.Equal("a/b.lud41d8cd98f00b204e9800998ecf8427e", UpdateFiles.ServerName(item));
        // The digest is cut off the end of the requested name; an empty digest leaves the name as
        // it is.
        Assert.Equal("a/b.lu", UpdateFiles.StoredName(UpdateFiles.ServerName(item), item.m));
        Assert.Equal("a/b.lu", UpdateFiles.StoredName(item.n, ""));
    }

    /// <summary>
    /// The path is judged segment by segment: "a..b" passes because only a whole segment of dots is
    /// refused. Empty segments, a leading or trailing slash, backslashes, a drive prefix and
    /// control characters are refused too.
    /// </summary>
    [Theory]
    [InlineData("a/b.lu", true)]
    [InlineData("desktop/ui/x.ab", true)]
    [InlineData("a..b/c", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../x", false)]
    [InlineData("a/../../x", false)]
    [InlineData("a/./b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/x", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("", false)]
    [InlineData("a/\nb", false)]
    public void List_entries_are_stored_only_at_relative_paths_inside_the_root(string path, bool safe)
    {
        Assert.Equal(safe, UpdateFiles.IsAllowedStoredName(path));
    }

    [Fact]
    public void Comparing_lists_yields_new_and_changed_files_and_keeps_local_only_ones()
    {
        var mgr = new UpdateMgr();
        // "b" is listed twice and the later entry wins; with digest 2 it equals the remote one and
        // is not fetched.
        var local = new VersionList { version_list = [Item("a", "1"), Item("b", "1"), Item("gone", "1"), Item("b", "2")] };
        var remote = new VersionList { version_list = [Item("c", "1"), Item("b", "2"), Item("a", "9")] };

        var changed = mgr.compare_version_list(remote, local);

        // The result follows the order of the remote list. The new list starts from the local
        // entries: "a" keeps its old digest and "c" is absent, so comparing that list again would
        // still report both.
        Assert.Equal(["c", "a"], changed.Select(i => i.n));
        Assert.Equal(["a", "b", "gone"], mgr.newVersionList.Keys.Order());
        Assert.Equal("1", mgr.newVersionList["a"].m);
    }

    private static VersionItem Item(string n, string m) => new() { n = n, m = m, s = 1 };

    /// <summary>
    /// The last value tells whether the client is older than the minimum. Parts compare as numbers,
    /// so 1.10 is above 1.9. Missing parts count as zero, parts after the fourth are ignored, and
    /// "x" ranks below 1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.40", "1.2.3.41", true)]
    [InlineData("1.2.4", "1.2.3.99", false)]
    [InlineData("1.2", "1.2.0.0", false)]
    [InlineData("1.2.3.4.0", "1.2.3.4.9", false)]
    [InlineData("0.9", "1", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.x", "1.1", true)]
    public void Client_versions_compare_by_four_numbers(string client, string minimum, bool older)
    {
        Assert.Equal(older, new UpdateMgr().compareCSharpVersion(client, minimum));
    }

    [Fact]
    public void Binary_version_data_list_reads_records_until_the_count_or_the_end()
    {
        var bytes = new MemoryStream();
        // The count promises three records but two follow; the reader stops at the end of the
        // stream and keeps what it has.
        WriteInt(bytes, 3);
        WriteRecord(bytes, 7, 8, "res/一.ab", 100, 1, 2);
        WriteRecord(bytes, 9, 10, "", 0, 3, 4);
        var list = new HttpStreamHandle(new MemoryStream(bytes.ToArray())).ReadVersionList();

        Assert.Equal(2, list.Count);
        Assert.Equal((7, 8, "res/一.ab", 100, 1, 2), (list[0].crc, list[0].devid, list[0].path, list[0].fileSize, list[0].opType, list[0].opId));
        Assert.Equal("", list[1].path);
    }

    /// <summary>
    /// A negative length can never be met, and 500 asks for more than the 20 bytes that follow.
    /// Either way the unfinished record is left out and no exception is thrown.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(500)]
    public void Impossible_path_lengths_drop_the_record(short length)
    {
        var bytes = new MemoryStream();
        WriteInt(bytes, 1);
        WriteInt(bytes, 1);
        WriteInt(bytes, 2);
        var l = new byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(l, length);
        bytes.Write(l);
        bytes.Write(new byte[20]);
        Assert.Empty(new HttpStreamHandle(new MemoryStream(bytes.ToArray())).ReadVersionList());
    }

    [Fact]
    public void An_empty_or_non_positive_count_reads_nothing()
    {
        Assert.Empty(new HttpStreamHandle(new MemoryStream()).ReadVersionList());
        var negative = new MemoryStream();
        // A full record follows the negative count, so an empty result shows that the count was
        // obeyed and not that data was lacking.
        WriteInt(negative, -4);
        WriteRecord(negative, 1, 1, "a", 1, 1, 1);
        Assert.Empty(new HttpStreamHandle(new MemoryStream(negative.ToArray())).ReadVersionList());
    }

    /// <summary>
    /// Writes the fields in the order the reader expects. The length counts UTF-8 bytes, not
    /// characters: "res/一.ab" has 8 characters but is written with length 10. The cast to short
    /// limits test paths to 32767 bytes.
    /// </summary>
    private static void WriteRecord(Stream s, int crc, int devid, string path, int size, int opType, int opId)
    {
        WriteInt(s, crc);
        WriteInt(s, devid);
        var p = Encoding.UTF8.GetBytes(path);
        var l = new byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(l, (short)p.Length);
        s.Write(l);
        s.Write(p);
        WriteInt(s, size);
        WriteInt(s, opType);
        WriteInt(s, opId);
    }

    private static void WriteInt(Stream s, int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }
}
