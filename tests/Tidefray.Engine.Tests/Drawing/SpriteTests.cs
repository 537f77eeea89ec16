/*
 * Checks how a Sprite derives its size, pivot and bake scale from a picture or an image, and how
 * SpriteRegistry stores sprites by name. World sizes are pixels divided by pixels per unit, so
 * most expected values follow from the 100 passed to Create. The last test joins the parts:
 * registered sprites go through Rasterizer.BakeAll, which returns an image for each sprite.
 */
using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Drawing;

public class SpriteTests
{
    [Fact]
    public void Picture_sprite_native_size_is_the_picture_size()
    {
        var pic = new VectorPicture(128, 64);
        Sprite s = Sprite.Create("ui/thing", pic, 100f);
        // 128 / 100 = 1.28 units wide. Shown at its native size, the sprite bakes at the screen
        // scale unchanged.
        Assert.Equal(new Vector2(1.28f, 0.64f), s.Size);
        Assert.Equal(new Vector2(128f, 64f), s.NativeSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(new Rect(0, 0, 128, 64), s.Rect);
        Assert.Equal(1.5f, s.BakeScale(1.5f), 4);
    }

    [Fact]
    public void Stretched_picture_sprite_bakes_at_its_shown_height()
    {
        var sky = new VectorPicture(16, 360);
        // At 100 pixels per unit the height of 7.2 is 720 pixels, twice the picture's 360, hence
        // the factor 2. The width is stretched 80 times and must not count.
        Sprite s = Sprite.Create("stage/1/sky", sky, new Vector2(12.8f, 7.2f), new Vector2(0.5f, 0.5f), 100f);
        Assert.Equal(2f * 1.5f, s.BakeScale(1.5f), 4);
    }

    [Fact]
    public void Image_sprite_cuts_its_rectangle_and_places_the_pivot()
    {
        var img = new PixelImage(300, 250);
        // The pivot is given with y up and PivotInRect with y down, so a pivot y of 0 becomes 200.
        Sprite s = Sprite.Create("avatar", img, new Rect(0, 0, 200, 200), Vector2.Zero, 100f);
        Assert.Equal(new Vector2(2f, 2f), s.Size);
        Assert.Equal(new Vector2(200f, 200f), s.NativeSize);
        Assert.Equal(new Vector2(0f, 200f), s.PivotInRect); // bottom-left, in top-left rect coordinates
        Assert.Null(s.Picture);
        // The rectangle would end at x = 350 in an image 300 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create("bad", img, new Rect(150, 0, 200, 200), Vector2.Zero));
    }

    [Fact]
    public void Ids_are_unique_and_bad_arguments_refused()
    {
        var pic = new VectorPicture(10, 10);
        Assert.NotEqual(Sprite.Create("a", pic).Id, Sprite.Create("a", pic).Id);
        Assert.Throws<ArgumentException>(() => Sprite.Create(" ", pic));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create("x", pic, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create("x", pic, new Vector2(0, 1), Vector2.Zero));
    }

    [Fact]
    public void Registry_keeps_order_refuses_duplicates_and_names_missing_sprites()
    {
        var reg = new SpriteRegistry();
        var pic = new VectorPicture(10, 10);
        reg.Register("ui/heart-lit", pic);
        reg.Register("mission/open/1", pic);
        reg.Register("ui/heart-empty", pic);
        Assert.Equal(new[] { "ui/heart-lit", "mission/open/1", "ui/heart-empty" }, reg.Names);
        // Groups gives the first name segment once, in order of first use, while InGroup also
        // accepts a deeper prefix such as "mission/open".
        Assert.Equal(new[] { "ui", "mission" }, reg.Groups());
        Assert.Equal(new[] { "ui/heart-lit", "ui/heart-empty" }, reg.InGroup("ui").Select(s => s.Name));
        Assert.Equal(new[] { "mission/open/1" }, reg.InGroup("mission/open").Select(s => s.Name));
        Assert.Throws<InvalidOperationException>(() => reg.Register("ui/heart-lit", pic));
        var e = Assert.Throws<KeyNotFoundException>(() => reg.Get("ui/nope"));
        Assert.Contains("ui/nope", e.Message);
        Assert.True(reg.TryGet("ui/heart-empty", out Sprite got));
        Assert.Same(got, reg["ui/heart-empty"]);
        Assert.Equal(3, reg.Count);
    }

    [Fact]
    public void Bake_all_renders_pictures_at_their_screen_size_and_passes_images_through()
    {
        var reg = new SpriteRegistry();
        Sprite pic = reg.Register("a", new VectorPicture(40, 20).FillRect(0, 0, 40, 20, Color.White));
        var img = new PixelImage(8, 8);
        Sprite image = reg.Register(Sprite.Create("b", img));
        var baked = Rasterizer.BakeAll(reg, 1.5f);
        // 40 × 20 at scale 1.5 is 60 × 30. The image sprite must come back as the same instance,
        // neither scaled nor copied.
        Assert.Equal((60, 30), (baked[pic].Width, baked[pic].Height));
        Assert.Same(img, baked[image]);
    }
}
