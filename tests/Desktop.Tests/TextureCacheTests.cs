/*
 * Packs small pictures of random bytes and font pages with PackedTextures.Pack, then checks the
 * layout and what TextureCache, PackedChain and TextureSlot do with the result. PackSome gives the
 * same packing to the layout test and to the two tests that save and load it, so a loaded copy can
 * be compared with the packed one, and AssertAt compares a picture's pixels with the unpacked
 * texture. In the file tests the order matters: Save, then TryLoad with the same key, and only
 * then damaging, replacing or deleting the file. The slot tests need no window, since their upload
 * delegates return plain Texture2D values.
 */
using System.Numerics;
using AppCore.Desktop.Art;
using AppCore.Desktop.Rendering;

namespace AppCore.Desktop.Tests;

/// <summary>
/// The packed textures and their keeping between starts: every picture's pixels sit where its sprite says, and a
/// start reads back exactly what was packed, or nothing from a file that is stale or damaged in any byte.
/// </summary>
public sealed class TextureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, deleted
    /// by Dispose, and no test finds a cache file another one left.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("kestrel-texture-cache-");

    /// <summary>
    /// No test creates the "cache" subfolder, so Save has to do it before it can write.
    /// </summary>
    private string CachePath => Path.Combine(_folder.FullName, "cache", TextureCache.FileName);

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The same seed gives the same bytes on every run, and the seeds within one packing differ, so
    /// a picture placed where another belongs fails the comparison.
    /// </summary>
    private static ArtFactory.Picture Picture(string path, int width, int height, int seed, Vector4 border = default)
    {
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        return new ArtFactory.Picture(path, width, height, rgba, 2, border);
    }

    /// <summary>
    /// Against PackSome's limits: 90 is above ownTextureSize 80, so the second picture gets a
    /// texture of its own; 70 is below 80 but wider than the atlas's 64, so the last one is left
    /// out and named in the warning; 40 and 20 fit.
    /// </summary>
    private static readonly ArtFactory.Picture[] Pictures =
        [Picture("UI/a", 40, 30, 1, new Vector4(4, 5, 6, 7)), Picture("Floors/large", 90, 70, 2), Picture("UI/b", 20, 50, 3), Picture("UI/wide", 70, 10, 4)];

    /// <summary>
    /// The page 30 wide gets a place in the sheet; the one as wide as the limit of 64 gets none,
    /// and its entry in the packed list is null.
    /// </summary>
    private static readonly ArtFactory.Picture[] FontPages = [Picture("page 0", 30, 20, 5), Picture("page 1", 64, 32, 6)];

    // Two small pictures share the atlas and a font page the fonts' sheet, the large picture gets a texture of its own,
    // and a picture and a font page too wide for either are left outside them.
    private static PackedTextures PackSome() => PackedTextures.Pack(Pictures, FontPages.Select(p => (p.Rgba, p.Width, p.Height)).ToList(),
        ownTextureSize: 80, atlasWidth: 64, atlasMaxHeight: 256, driverLimit: 256, safeTextureSize: 256);

    [Fact]
    public void Every_picture_font_page_and_the_white_spot_sit_in_their_texture_where_the_packing_says()
    {
        var pictures = Pictures;
        var packed = PackSome();

        // The pictures come back in the order they went in, which the loop below relies on to pair
        // packed.Pictures[i] with pictures[i].
        Assert.Equal(pictures.Select(p => (p.Path, p.Width, p.Height, p.PixelsPerUnit, p.Border)),
            packed.Pictures.Select(p => (p.Path, p.Width, p.Height, p.PixelsPerUnit, p.Border)));
        for (var i = 0; i < pictures.Length; i++)
            AssertAt(packed, packed.Pictures[i].At, pictures[i].Rgba, pictures[i].Width, pictures[i].Height, pictures[i].Path);
        // The sheet keeps a font page's alpha alone, a byte a pixel: the pages are white on alpha, premultiplied.
        var alpha = FontPages[0].Rgba.Where((_, i) => i % 4 == 3).ToArray();
        // AssertAt takes the channel count from the texture, so for the sheet it needs these 30 ×
        // 20 = 600 alpha bytes and not the page's 2400.
        AssertAt(packed, packed.FontPages[0]!.Value, alpha, 30, 20, "the font page");
        Assert.Null(packed.FontPages[1]);
        AssertAt(packed, packed.WhiteSpot!.Value, Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray(), 8, 8, "the white spot");

        // The atlas and the sheet are addressed as one texture, the sheet's rows below the atlas's.
        var (host, sheet) = (packed.WhiteSpot!.Value.Texture, packed.FontPages[0]!.Value.Texture);
        Assert.Equal(new PackedTextures.FontSheet(host, sheet), packed.Fonts);
        Assert.Equal((4, 1), (packed.Textures[host].Channels, packed.Textures[sheet].Channels));
        Assert.Equal(packed.Textures[host].Height + packed.Textures[sheet].Height, packed.AddressedHeight(host));
        Assert.Equal(packed.Textures[sheet].Height, packed.AddressedHeight(sheet));

        // The large and the too-wide pictures have a texture each.
        Assert.Equal(4, packed.Textures.Count);
        Assert.Equal(packed.Pictures[0].At.Texture, packed.Pictures[2].At.Texture);
        Assert.Equal(host, packed.Pictures[0].At.Texture);
        // Three textures for four pictures: the atlas for the two small ones and one each for the
        // large and the wide. The fonts' sheet is the fourth texture counted above.
        Assert.Equal(3, packed.Pictures.Select(p => p.At.Texture).Distinct().Count());
        Assert.All(packed.Textures, t => Assert.Equal(MipChain.LevelCount(t.Width, t.Height), t.Levels));
        // Chain.Length is the size unpacked, all mip levels together, at one or four bytes a
        // pixel; the deflated size is Chain.Data.Length.
        Assert.All(packed.Textures, t => Assert.Equal(MipChain.Length(t.Width, t.Height, t.Levels, t.Channels), t.Chain.Length));
        Assert.EndsWith("costs draw calls: UI/wide, a 64×32 font page.", packed.Warning);
        Assert.StartsWith("2 pictures packed into 1 atlas texture (64×", packed.Report);
        Assert.Contains(", 1 font page into one of a byte a pixel (64×", packed.Report);
    }

    [Fact]
    public void Pictures_of_a_sheet_share_a_texture_of_their_own_apart_from_the_atlas_and_the_other_sheets()
    {
        ArtFactory.Picture[] pictures =
            [Picture("UI/a", 20, 20, 1), Picture("Deck/a/1", 16, 24, 2), Picture("Deck/b/1", 16, 24, 3), Picture("Deck/a/2", 16, 24, 4)];
        // Runs parallel to pictures: null sends a picture to the atlas, and equal names share a
        // texture, here the second and the fourth picture.
        string?[] sheets = [null, "Deck/a", "Deck/b", "Deck/a"];

        var packed = PackedTextures.Pack(pictures, FontPages.Take(1).Select(p => (p.Rgba, p.Width, p.Height)).ToList(),
            ownTextureSize: 80, atlasWidth: 64, atlasMaxHeight: 256, driverLimit: 256, safeTextureSize: 256, sheets);

        for (var i = 0; i < pictures.Length; i++)
            AssertAt(packed, packed.Pictures[i].At, pictures[i].Rgba, pictures[i].Width, pictures[i].Height, pictures[i].Path);
        var atlas = packed.WhiteSpot!.Value.Texture;
        var textures = packed.Pictures.Select(p => p.At.Texture).ToArray();
        Assert.Equal(atlas, textures[0]);
        Assert.Equal(textures[1], textures[3]);
        Assert.Equal(4, new[] { atlas, textures[1], textures[2], packed.Fonts!.Value.Sheet }.Distinct().Count());
        Assert.Equal(4, packed.Textures.Count);
        Assert.EndsWith("3 more are on 2 sheets that go up when drawn.", packed.Report);
    }

    [Fact]
    public void A_second_start_reads_back_the_very_textures_and_places_and_a_file_not_exactly_right_reads_as_none()
    {
        var packed = PackSome();
        var key = TextureCache.Key(new byte[32], new byte[32], 60, 256, 256, 256);
        TextureCache.Save(CachePath, key, packed);

        var read = TextureCache.TryLoad(CachePath, key, out _);
        Assert.NotNull(read);
        Assert.Equal(packed.Pictures, read.Pictures);
        Assert.Equal(packed.FontPages, read.FontPages);
        Assert.Equal(packed.WhiteSpot, read.WhiteSpot);
        Assert.NotNull(read.Fonts);
        Assert.Equal(packed.Fonts, read.Fonts);
        Assert.Equal((packed.Report, packed.Warning), (read.Report, read.Warning));
        Assert.Equal(packed.Textures.Select(t => (t.Width, t.Height, t.Levels, t.Channels)), read.Textures.Select(t => (t.Width, t.Height, t.Levels, t.Channels)));
        for (var i = 0; i < packed.Textures.Count; i++) Assert.True(packed.Textures[i].Chain.Unpack().AsSpan().SequenceEqual(read.Textures[i].Chain.Unpack()), $"texture {i} changed");
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(CachePath)!, "*.tmp"));

        // Only the last number differs, 512 for 256. The file is still intact, so the reason must
        // be Stale and not Damaged.
        Assert.Null(TextureCache.TryLoad(CachePath, TextureCache.Key(new byte[32], new byte[32], 60, 256, 256, 512), out var stale));
        Assert.Equal(PictureCache.Miss.Stale, stale);
        var bytes = File.ReadAllBytes(CachePath);
        // Every round starts from a fresh clone, so exactly one bit is wrong at a time; flipping a
        // bit with XOR changes the byte whatever it held.
        foreach (var at in new[] { 50, 200, bytes.Length / 2, bytes.Length - 1 })
        {
            var damaged = (byte[])bytes.Clone();
            damaged[at] ^= 0x10;
            File.WriteAllBytes(CachePath, damaged);
            Assert.Null(TextureCache.TryLoad(CachePath, key, out var miss));
            Assert.Equal(PictureCache.Miss.Damaged, miss);
        }
        // For a file one byte short only the refusal is checked; the reason is left open.
        File.WriteAllBytes(CachePath, bytes[..^1]);
        Assert.Null(TextureCache.TryLoad(CachePath, key, out _));
        File.Delete(CachePath);
        Assert.Null(TextureCache.TryLoad(CachePath, key, out var missing));
        Assert.Equal(PictureCache.Miss.Missing, missing);
    }

    [Fact]
    public void Textures_that_do_not_go_up_at_once_are_read_again_from_the_file_and_refused_when_it_changed_since()
    {
        var packed = PackSome();
        var key = TextureCache.Key(new byte[32], new byte[32], 60, 256, 256, 256);
        TextureCache.Save(CachePath, key, packed);
        var read = TextureCache.TryLoad(CachePath, key, out _)!;
        // Index 1 is Floors/large with its own texture, and host below is the atlas, so one of
        // each kind is compared after the file has been replaced.
        var large = read.Pictures[1].At.Texture;
        var host = read.WhiteSpot!.Value.Texture;

        // Read back from the file, the large picture's chain is the very one packed, as often as it goes up.
        for (var time = 0; time < 2; time++) Assert.True(packed.Textures[large].Chain.Unpack().AsSpan().SequenceEqual(read.Textures[large].Chain.Unpack()));

        // Another start replaces the file, as it saves, with other pictures: this start goes on reading what it checked.
        var other = Path.Combine(_folder.FullName, "other.bin");
        File.WriteAllBytes(other, new byte[100]);
        // On Linux, moving a file over the path leaves a handle opened earlier on the old
        // contents. Writing to CachePath directly would instead change the very bytes such a
        // handle reads.
        File.Move(other, CachePath, overwrite: true);
        Assert.True(packed.Textures[large].Chain.Unpack().AsSpan().SequenceEqual(read.Textures[large].Chain.Unpack()));
        Assert.True(packed.Textures[host].Chain.Unpack().AsSpan().SequenceEqual(read.Textures[host].Chain.Unpack()));

        // Bytes that are not what the start checked are refused rather than drawn.
        File.WriteAllBytes(other, packed.Textures[large].Chain.Data.ToArray());
        var chain = packed.Textures[large].Chain;
        // Where each block ends in the deflated data, as running sums: blocks of 10, 20 and 5
        // bytes would give 10, 30, 35.
        var ends = Enumerable.Range(0, chain.Blocks).Select(b => Enumerable.Range(0, b + 1).Sum(i => chain.Block(i).Length)).ToArray();
        using var handle = File.OpenHandle(other);
        // The bytes, ends and length all fit together, so only the numbers given to Kept, one a
        // block, can cause the refusal. It must come from Unpack, as the constructor runs outside
        // the assertion.
        var wrong = new PackedChain(new PackedChain.Kept(handle, 0, ends.Select(_ => 1234UL).ToArray()), ends, chain.Length);
        Assert.Throws<InvalidDataException>(() => wrong.Unpack());
    }

    [Fact]
    public void A_chain_of_several_blocks_unpacks_to_its_very_bytes_and_a_damaged_block_refuses_to_unpack()
    {
        // Flat runs as the painted pictures have, broken by noise, over two and a half blocks.
        var raw = new byte[PackedChain.BlockSize * 5 / 2];
        // The noise runs from 4096 bytes before the end of the first block to 4096 bytes into the
        // second, so it crosses the boundary between them.
        new Random(7).NextBytes(raw.AsSpan(PackedChain.BlockSize - 4096, 8192));
        raw.AsSpan(2 * PackedChain.BlockSize).Fill(200);
        var chain = PackedChain.Pack(raw);

        Assert.Equal(3, chain.Blocks);
        Assert.Equal(raw.Length, chain.Length);
        // Noise hardly deflates, so its 8192 bytes remain. The limit of a twentieth can hold only
        // while raw is longer than 20 × 8192 = 163840 bytes, which matters if BlockSize is made
        // smaller.
        Assert.True(chain.Data.Length < raw.Length / 20, $"{chain.Data.Length} bytes deflated");
        Assert.True(raw.AsSpan().SequenceEqual(chain.Unpack()));

        // Deflate carries no checksum (the kept file's blocks have theirs); a block cut short is still refused.
        var data = chain.Data[..^3].ToArray();
        // The last end is moved to the shortened length, so the ends agree with the data and it is
        // inflating the third block that fails.
        var ends = new[] { chain.Block(0).Length, chain.Block(0).Length + chain.Block(1).Length, data.Length };
        Assert.Throws<InvalidDataException>(() => new PackedChain(data, ends, raw.Length).Unpack());
        // Two ends for a length that takes three blocks are refused by the constructor itself,
        // before anything is unpacked.
        Assert.Throws<ArgumentException>(() => new PackedChain(data, ends[..2], raw.Length));
    }

    [Fact]
    public void A_waiting_texture_goes_up_once_whether_first_drawn_or_given_its_turn()
    {
        var uploads = 0;
        // The Id equals the number of uploads so far, so an Id of 1 further down proves that the
        // delegate ran just once. Making the slot and the handle must not run it.
        var slot = new TextureSlot(() => new Raylib_cs.Texture2D { Id = (uint)++uploads, Width = 4, Height = 4 });
        var handle = new TextureHandle(slot, 0.25f, 0, 0.5f, 1);
        Assert.False(slot.IsUp);
        Assert.Equal(0, uploads);

        Assert.Equal(1u, handle.Texture.Id);
        Assert.True(slot.IsUp);
        Assert.Equal(1u, slot.Upload().Id);
        Assert.Equal(1u, handle.Texture.Id);
        Assert.Equal(1, uploads);
        Assert.Equal((0.25f, 0f, 0.5f, 1f), (handle.U0, handle.V0, handle.U1, handle.V1));
    }

    [Fact]
    public void A_texture_that_can_be_taken_down_goes_up_again_when_next_asked_for_and_one_that_cannot_stays_up()
    {
        var (uploads, unloaded) = (0, new List<uint>());
        // The second delegate is what lets a slot be taken down; the list records which texture
        // Ids it was given.
        var slot = new TextureSlot(() => new Raylib_cs.Texture2D { Id = (uint)++uploads }, texture => unloaded.Add(texture.Id));
        var handle = new TextureHandle(slot);
        Assert.Equal(1u, handle.Texture.Id);
        Assert.True(slot.Asked);
        // Reading handle.Texture set the mark. Unmark clears it without taking the texture down,
        // so the next TakeDown still has texture 1 to unload.
        slot.Unmark();
        Assert.False(slot.Asked);

        slot.TakeDown();
        Assert.False(slot.IsUp);
        Assert.Equal([1u], unloaded);
        // With nothing up, a second call must not unload texture 1 again.
        slot.TakeDown();
        Assert.Equal([1u], unloaded);
        Assert.Equal(2u, handle.Texture.Id);
        Assert.True(slot.Asked);

        // Without an unload delegate TakeDown has no effect, and the slot stays up.
        var kept = new TextureSlot(() => new Raylib_cs.Texture2D { Id = 9 });
        kept.Upload();
        kept.TakeDown();
        Assert.True(kept.IsUp);
    }

    /// <summary>
    /// Compares row by row with the chain's first level, which starts at byte 0. With X 2 and Y 1
    /// in a four-channel texture 64 wide, the first row starts at (1 × 64 + 2) × 4 = 264. The
    /// expected bytes must have as many channels as the texture.
    /// </summary>
    private static void AssertAt(PackedTextures packed, PackedTextures.Place at, byte[] rgba, int width, int height, string what)
    {
        var texture = packed.Textures[at.Texture];
        var chain = texture.Chain.Unpack();
        var channels = texture.Channels;
        for (var row = 0; row < height; row++)
        {
            var expected = rgba.AsSpan(row * width * channels, width * channels);
            var actual = chain.AsSpan().Slice(((at.Y + row) * texture.Width + at.X) * channels, width * channels);
            Assert.True(expected.SequenceEqual(actual), $"row {row} of {what} is not where it was placed");
        }
    }
}
