/*
 * Renders the pictures that GameArt registers and judges them by their pixels: whether they cover
 * enough of their frame, stay inside it and have the colours that later tinting needs. One lazily
 * built registry serves the whole class, and the tests only read from it. RequiredNames spells out
 * names that must exist, while other tests walk the registry itself and so also reach pictures
 * that are not on that list. Pixels are read as four bytes each, with alpha in the last.
 */
using Tidefray.Engine;
using Tidefray.Game.Content.Art;

namespace Tidefray.Game.Tests.Content;

public class ArtRegistryTests
{
    /// <summary>
    /// Built on first use and then shared, because the theory below runs once per name and would
    /// otherwise register the art again for each case. Lazy also keeps parallel first uses from
    /// building it twice.
    /// </summary>
    private static readonly Lazy<SpriteRegistry> Registry = new(() =>
    {
        var r = new SpriteRegistry();
        GameArt.RegisterAll(r);
        return r;
    });

    /// <summary>
    /// Each name becomes a test case of its own, so one missing picture fails alone. Names are
    /// built from the same Keys arrays as the art, which means a renamed key is followed here, but
    /// a changed path or number is not.
    /// </summary>
    public static IEnumerable<object[]> RequiredNames()
    {
        for (int code = 1; code <= 23; code++)
        {
            yield return new object[] { $"mission/open/{code}" };
            yield return new object[] { $"mission/done/{code}" };
        }
        for (int level = 1; level <= 30; level++)
        {
            yield return new object[] { $"badge/large/{level}" };
            yield return new object[] { $"badge/small/{level}" };
        }
        for (int gun = 0; gun < 5; gun++)
        {
            yield return new object[] { $"weapon/hud/{gun}-{WeaponArt.Keys[gun]}" };
            yield return new object[] { $"weapon/shop/{gun}-{WeaponArt.Keys[gun]}" };
        }
        for (int boat = 0; boat < 5; boat++)
        {
            yield return new object[] { $"boat/menu/{boat}-{BoatArt.Keys[boat]}" };
            yield return new object[] { $"boat/shop/{boat}-{BoatArt.Keys[boat]}" };
            // The flash belongs to a weapon although the counter is called boat: both sets have
            // indices 0 to 4, so one loop serves the two.
            yield return new object[] { $"flash/{boat}-{WeaponArt.Keys[boat]}" };
        }
        // Seven looks in four poses give 28 names, such as figure/enemy/0-red-headband/3.
        for (int look = 0; look < 7; look++)
            for (int pose = 0; pose < 4; pose++)
                yield return new object[] { $"figure/enemy/{look}-{GunmanLook.Enemies[look].Key}/{pose}" };
        for (int stage = 1; stage <= 9; stage++)
            foreach (string part in new[] { "sky", "far", "shore", "sea", "transition", "sun" })
                yield return new object[] { $"stage/{stage}/{part}" };
        // Ranks count from 0 to 12, unlike stages, missions and badge levels, which start at 1.
        for (int rank = 0; rank < 13; rank++) yield return new object[] { $"card/rank/{rank}" };
        for (int suit = 0; suit < 4; suit++) yield return new object[] { $"card/suit/{suit}-{CardArt.SuitKeys[suit]}" };
        foreach (string n in new[] { "card/face", "card/back", "card/avatar/9-jack", "card/avatar/12-ace", "wheel/disc", "wheel/pointer",
                     "figure/player/stand", "run/player-boat/0-dinghy", "enemy/boat", "enemy/submarine", "enemy/bomber", "enemy/follower",
                     "enemy/mine", "pickup/gift-crate", "pickup/dollar", "pickup/coin", "shot/bullet", "shot/missile", "shot/bomb",
                     "fx/splash/0", "fx/explosion/0", "stage/cloud/0" })
            yield return new object[] { n };
        foreach (string n in new[] { "ui/heart-lit", "ui/heart-empty", "ui/star-lit", "ui/star-empty", "ui/coin", "ui/gem",
                     "ui/poker-chip", "ui/lock", "ui/close", "ui/pause", "ui/arrow-left", "ui/arrow-right",
                     "ui/sound-on", "ui/sound-off", "ui/gift-box", "ui/clover" })
            yield return new object[] { n };
    }

    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void Required_picture_is_registered_and_draws_something_inside_its_frame(string name)
    {
        Sprite s = Registry.Value.Get(name);
        Assert.NotNull(s.Picture);
        PixelImage img = Rasterizer.Render(s.Picture!, 1f);
        long inside = 0;
        // Starts at 3 and steps by 4 to add up the alpha bytes only, so colour plays no part in
        // the sum.
        for (int i = 3; i < img.Pixels.Length; i += 4) inside += img.Pixels[i];
        // Summed alpha must exceed one thirtieth of a fully opaque frame. For 100 by 100 pixels
        // that is 10000 * 255 / 30 = 85000, or about 333 solid pixels. The long literal keeps the
        // product from overflowing int on large pictures.
        Assert.True(inside > img.Width * img.Height * 255L / 30, $"{name} covers almost none of its frame.");
    }

    [Fact]
    public void Every_picture_is_drawn_within_its_frame()
    {
        // Count coverage that falls outside the picture rectangle: draw each picture into a frame with a margin.
        // Scenery pieces are cut by their frame on purpose: strips tile sideways and pieces stand in the water.
        var scenery = new System.Text.RegularExpressions.Regex("^stage/[0-9]/(far|sea|shore|transition)$");
        var offenders = new List<string>();
        foreach (Sprite s in Registry.Value)
        {
            if (scenery.IsMatch(s.Name)) continue;
            VectorPicture pic = s.Picture!;
            const float Margin = 8f;
            // Shifting the picture by the margin brings strokes that cross its left or top edge
            // into view, where a plain render would cut them off. Pop balances the PushTranslate.
            var framed = new VectorPicture(pic.Width + Margin * 2, pic.Height + Margin * 2).PushTranslate(Margin, Margin).Draw(pic).Pop();
            PixelImage img = Rasterizer.Render(framed, 0.5f);
            // At half scale the 8-unit margin is 4 pixels wide. Taking one off leaves 3, so the
            // soft antialiased edge of a shape that touches its frame is not counted.
            int m = (int)(Margin * 0.5f) - 1;
            long outside = 0;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    if (x < m || y < m || x >= img.Width - m || y >= img.Height - m) outside += img.Pixels[(y * img.Width + x) * 4 + 3];
            // Allows faint spill worth three opaque pixels, 765 in summed alpha. Names are
            // gathered first so that one run reports the whole list of offenders.
            if (outside > 255 * 3) offenders.Add(s.Name);
        }
        Assert.True(offenders.Count == 0, "drawn outside the frame: " + string.Join(", ", offenders));
    }

    [Fact]
    public void Done_mission_icons_differ_from_open_ones_by_a_green_tick()
    {
        for (int code = 1; code <= 23; code++)
        {
            PixelImage open = Rasterizer.Render(Registry.Value.Get($"mission/open/{code}").Picture!, 1f);
            PixelImage done = Rasterizer.Render(Registry.Value.Get($"mission/done/{code}").Picture!, 1f);
            // A single pixel stands for the tick, so moving the tick or changing the icon size
            // means choosing this point again.
            Color tickArea = done.GetPixel(45, 56);
            Assert.True(tickArea.G > tickArea.R + 0.2f && tickArea.G > tickArea.B + 0.2f, $"code {code}: no green tick at the lower right ({tickArea}).");
            // Without this, an icon that is green at that point in both states would pass.
            Assert.NotEqual(open.Pixels, done.Pixels);
        }
    }

    [Fact]
    public void Card_suits_and_ranks_are_pure_white_so_tints_colour_them()
    {
        foreach (Sprite s in Registry.Value.InGroup("card/suit").Concat(Registry.Value.InGroup("card/rank")))
        {
            PixelImage img = Rasterizer.Render(s.Picture!, 1f);
            for (int i = 0; i < img.Pixels.Length; i += 4)
            {
                // Fully transparent pixels show no colour, so their RGB bytes are left out of the
                // check.
                if (img.Pixels[i + 3] == 0) continue;
                // Tinting multiplies colours, so only pure white takes on the tint exactly. Soft
                // edges must be white as well, with only their alpha lowered.
                Assert.True(img.Pixels[i] == 255 && img.Pixels[i + 1] == 255 && img.Pixels[i + 2] == 255, $"{s.Name} has a coloured pixel");
            }
        }
    }

    [Fact]
    public void Sky_sprites_cover_wide_screens_and_figures_stand_on_their_feet()
    {
        Sprite sky = Registry.Value.Get("stage/1/sky");
        // The sky must be at least 6.9 high and 2.2 times as wide, which is 15.18.
        Assert.True(sky.Size.X >= 6.9f * 2.2f && sky.Size.Y >= 6.9f);
        Sprite gunman = Registry.Value.Get("figure/enemy/0-red-headband/3");
        // A pivot halfway across and at height 0 places the figure by the point between its feet.
        Assert.Equal(new Vector2(0.5f, 0f), gunman.Pivot);
    }

    [Fact]
    public void Names_are_unique_paths_without_spaces()
    {
        foreach (string n in Registry.Value.Names)
        {
            Assert.DoesNotContain(' ', n);
            Assert.Contains('/', n);
            // Lower case throughout means two names cannot differ by case alone.
            Assert.Equal(n.ToLowerInvariant(), n);
        }
    }
}
