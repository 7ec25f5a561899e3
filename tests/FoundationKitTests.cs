/*
 * Tests the kit's utilities: cache paths and loading of pictures, list shuffling, number and text
 * formatting, and AES texts. Most are pure calls compared with literal results. The picture test
 * writes files where CachePath points, lets KVPicture load them over stepped frames and then
 * inspects the Image beside it. A temporary data folder, made for each test and removed in
 * Dispose, keeps those files apart.
 */
using System.Buffers.Binary;
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class FoundationKitTests : FoundationFixture
{
    private readonly string m_data = Directory.CreateTempSubdirectory("jellimo-kit").FullName;

    /// <summary>
    /// Host is created by the base constructor, so the data folder can first be set here.
    /// </summary>
    public FoundationKitTests() => Host.DataFolder = m_data;

    public override void Dispose()
    {
        Directory.Delete(m_data, recursive: true);
        base.Dispose();
    }

    [Theory]
    [InlineData("../../x")]
    [InlineData("https://cdn.example/../../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\evil.png")]
    [InlineData("https://cdn.example/a/..")]
    [InlineData("https://cdn.example/pic.png?name=../../x")]
    [InlineData("")]
    public void A_picture_cache_file_stays_in_the_data_folder_whatever_the_address(string url)
    {
        var path = KVPicture.CachePath(url, m_data);
        // The parent must be the data folder itself, so an address can neither climb out of it nor
        // create subfolders.
        Assert.Equal(Path.GetFullPath(m_data), Path.GetDirectoryName(path));
        // The query counts towards the name: the same picture with another version suffix gets a
        // file of its own.
        Assert.NotEqual(KVPicture.CachePath(url + "?v=2", m_data), path);
    }

    [Fact]
    public void A_very_long_address_gets_a_short_cache_name_of_its_own()
    {
        // The two addresses share their first 5000 letters and more, so a short name made by
        // cutting off the end would give both the same file.
        var name = new string('a', 5000);
        var path = KVPicture.CachePath($"https://cdn.example/{name}.png", m_data);
        Assert.True(Path.GetFileName(path).Length < 100);
        Assert.NotEqual(path, KVPicture.CachePath($"https://cdn.example/{name}b.png", m_data));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 3, 3, 3, 1, 1, 2 })]
    [InlineData(new[] { 9 })]
    [InlineData(new int[0])]
    public void ShuffleList_gives_a_permutation_of_its_input_and_leaves_the_input_alone(int[] input)
    {
        var original = input.ToList();
        var orders = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            var shuffled = KVMisc.ShuffleList(original, new Random(seed));
            Assert.Equal(input.Order(), shuffled.Order());
            orders.Add(string.Join(",", shuffled));
        }
        Assert.Equal(input, original);
        // With three or more distinct values, 40 seeds must give more than 5 orders, which catches
        // a shuffle that ignores its random source. A list such as { 9 } has one order and is left
        // out.
        if (input.Distinct().Count() > 2) Assert.True(orders.Count > 5);
        Assert.Equal(input.Order(), KVMisc.ShuffleListObject(input.ToList()).Order());
    }

    [Fact]
    public void Number_and_text_helpers_give_the_kit_forms()
    {
        // Negative numbers get no suffix, and 11 to 13 take "th" even behind a hundred, as in
        // 112th.
        Assert.Equal(["-3", "0th", "1st", "2nd", "3rd", "4th", "11th", "12th", "13th", "21st", "112th", "1002nd"],
            new[] { -3, 0, 1, 2, 3, 4, 11, 12, 13, 21, 112, 1002 }.Select(KVMisc.ToOrdinal));
        // Hours do not roll over into days: 100000 s is 27 × 3600 + 46 × 60 + 40.
        Assert.Equal("27:46:40", KVMisc.ToTimeString(100000));
        Assert.Equal("1,234,567", KVMisc.ToNumberString(1234567));
        Assert.Equal("00FF10", KVMisc.byte2Hex([0, 255, 16]));
        Assert.Equal(new byte[] { 0, 255, 16 }, KVMisc.hex2Byte("00ff10"));
        Assert.Equal("caf\\u00e9 \\ud55c", KVMisc.EncodeNonAsciiCharacters("café 한"));
        Assert.Equal("café 한 \\x \\u12", KVMisc.DecodeEncodedNonAsciiCharacters("caf\\u00e9 \\ud55c \\x \\u12"));
        // The two flags say whether the lower and upper bound belong to the range: here 5 does and
        // 9 does not.
        Assert.True(KVMisc.BetweenInt(5, 5, 9, true, false) && !KVMisc.BetweenInt(9, 5, 9, true, false));
    }

    [Fact]
    public void AES_texts_read_back_and_bad_ones_are_refused_with_the_kit_messages()
    {
        var hidden = KVCipher.EncryptAES("level 12 ★");
        Assert.Matches("^[0-9A-F]+$", hidden);
        Assert.Equal("level 12 ★", KVCipher.DecryptAES(hidden));
        Assert.Equal("", KVCipher.DecryptAES(KVCipher.EncryptAES(null)));
        Assert.Equal("text is not null.", Assert.Throws<ArgumentException>(() => KVCipher.DecryptAES("")).Message);
        // Four bytes are less than one 16-byte AES block, so decryption must fail, and as an
        // ArgumentException with the kit's own text.
        Assert.Equal("text is not a valid string!(Decrypt)",
            Assert.Throws<ArgumentException>(() => KVCipher.DecryptAES("00112233")).Message);
    }

    [Fact]
    public void A_cached_picture_is_shown_and_an_unreadable_one_is_not_and_both_call_back_once()
    {
        const string good = "https://cdn.example/avatar.png?size=64", bad = "https://cdn.example/tiny.png";
        File.WriteAllBytes(KVPicture.CachePath(good, m_data), Png(64, 32));
        // The same header bytes as the good picture apart from the size, yet 8 by 8 must count as
        // unreadable.
        File.WriteAllBytes(KVPicture.CachePath(bad, m_data), Png(8, 8));
        var (shown, unreadable) = (Picture(), Picture());
        var calls = 0;

        shown.SetPicture(ImageType.UIImage, good, () => calls++);
        unreadable.SetPicture(ImageType.UIImage, bad, () => calls++);
        // The fixture's Frames only steps; here each frame is also closed with EndFrame.
        for (var i = 0; i < 10; i++)
        {
            Engine.Step([]);
            Engine.EndFrame();
        }

        // Two callbacks after ten frames mean one for each picture, the failed one included.
        Assert.Equal(2, calls);
        Assert.Equal(new Vector2(64, 32), shown.Node.Get<Image>()!.Sprite!.Size);
        Assert.Null(unreadable.Node.Get<Image>()!.Sprite);
        Assert.Equal(0, KVPicture.loadingCount);
        Assert.False(shown.indicator.Exists());
    }

    private static KVPicture Picture()
    {
        var node = new Node("picture", rect: true);
        node.Add<Image>();
        var picture = node.Add<KVPicture>();
        picture.indicator = new Node("spinner", node);
        return picture;
    }

    /// <summary>The header of a PNG of the given size; enough for the loader, which reads only the size.</summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        // The fixed bytes fill offsets 0 to 15. Width follows at 16 and height at 20, both
        // big-endian as PNG stores them, and the last 9 bytes stay zero.
        new byte[] { 0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
