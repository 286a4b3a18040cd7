/*
 * Checks the two painted menu atlases, one for the general sprites and one for the cartoons,
 * against the lists of names the screens use. AtlasOf finds the atlas a name belongs to and Cell
 * its rectangle, and the tests read pixels through these two. They look for empty or flat sprites,
 * for runners too alike to tell apart, and for both atlases being registered in a running game.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class MenuAtlasTests
{
    /// <summary>
    /// Names that do not belong to the cartoons go to the main atlas, so an unknown name is not
    /// caught here but in Cell.
    /// </summary>
    static SpriteAtlas AtlasOf(string sprite) => MenuAtlas.AtlasOf(sprite) == MenuAtlas.CartoonName ? MenuAtlas.GetCartoons() : MenuAtlas.Get();

    static RectI Cell(string sprite)
    {
        // Fails with the sprite and atlas names, so a missing sprite does not show up later as a
        // wrong pixel.
        Assert.True(AtlasOf(sprite).TryGet(sprite, out var r), $"no sprite '{sprite}' in atlas '{MenuAtlas.AtlasOf(sprite)}'");
        return r.Rect;
    }

    [Fact]
    public void Every_listed_sprite_is_painted_in_its_atlas_and_nothing_else_is()
    {
        var listed = MenuAtlas.SpriteNames.Concat(MenuAtlas.CartoonSprites).ToList();
        // A name has to be unique across both lists, because it leads to a single atlas.
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Both sides are sorted, so the order of painting is free, but a sprite that is listed and
        // not painted, or painted and not listed, fails.
        Assert.Equal(MenuAtlas.SpriteNames.Order(), MenuAtlas.Get().SpriteNames.Order());
        Assert.Equal(MenuAtlas.CartoonSprites.Order(), MenuAtlas.GetCartoons().SpriteNames.Order());
        foreach (var name in listed)
        {
            var pic = AtlasOf(name).Picture;
            var r = Cell(name);
            // Painted needs one pixel more than half opaque, and varied needs one that differs
            // from the top left pixel. The outer loop ends once both are found, which spares
            // reading the rest of a large cell.
            bool painted = false, varied = false;
            var first = pic.GetPixel(r.X, r.Y);
            for (int y = r.Y; y < r.Y + r.H && !(painted && varied); y++)
                for (int x = r.X; x < r.X + r.W; x++)
                {
                    var c = pic.GetPixel(x, y);
                    painted |= c.A > 0.5f;
                    varied |= c != first;
                }
            Assert.True(painted, $"'{name}' is empty");
            // Plain fills are allowed only where a screen tints them.
            if (name is not ("white" or "popup_dim")) Assert.True(varied, $"'{name}' is one flat colour");
        }
    }

    [Fact]
    public void The_names_the_screens_build_are_listed()
    {
        // Portrait numbers are padded to four digits and cartoon numbers to two, so 7 becomes 0007
        // but 3 becomes 03.
        Assert.Equal("icon_player_0007", MenuAtlas.Portrait(7));
        Assert.Equal("icon_player_bg_0024", MenuAtlas.PortraitBackground(24));
        Assert.Equal("Character03_pain", MenuAtlas.PainCartoon(3));
        Assert.Equal("Character24_punishment", MenuAtlas.PunishmentCartoon(24));
        foreach (var n in new[] { "bg_main_title", "bg_main_title_en", "bg_main_title_zh", "sprite_newspager_ads", "sprite_newspager_ads_kr", "soundOn", "soundOff",
                     "sprite_checkmark_on", "sprite_checkmark_off", "sprite_cancel", "icon_food000", "icon_food007", "btn_googleplay" })
            Assert.Contains(n, MenuAtlas.SpriteNames);
        foreach (var n in new[] { "cartoon_food_broccoli", "cartoon_food_kimchi" }) Assert.Contains(n, MenuAtlas.SpriteNames);
        Assert.Equal(MenuAtlas.CartoonName, MenuAtlas.AtlasOf("Character00_pain"));
        Assert.Equal(MenuAtlas.Name, MenuAtlas.AtlasOf("icon_player_0000"));
    }

    /// <summary>The share of pixels of two same-sized cells that differ plainly, read from the
    /// bytes straight away (premultiplied by alpha, in 0..255 steps).</summary>
    static float Difference(string a, string b)
    {
        // The loops below take their size from the first cell alone, so both cells must be equally
        // large or the second would be read outside its bounds.
        var ra = Cell(a); var rb = Cell(b);
        byte[] pa = AtlasOf(a).Picture.Rgba, pb = AtlasOf(b).Picture.Rgba;
        // The two sprites may lie in pictures of different widths, so each keeps its own row
        // length.
        int wa = AtlasOf(a).Picture.Width, wb = AtlasOf(b).Picture.Width;
        int differ = 0;
        for (int y = 0; y < ra.H; y++)
        {
            // Four bytes make a pixel, so the start of a row is (y * width + x) * 4. A cell at x
            // 2, y 1 in a picture 10 wide starts at byte 48.
            int ia = ((ra.Y + y) * wa + ra.X) * 4, ib = ((rb.Y + y) * wb + rb.X) * 4;
            for (int x = 0; x < ra.W; x++, ia += 4, ib += 4)
            {
                int aa = pa[ia + 3], ab = pb[ib + 3];
                // Each colour is multiplied by its alpha, so whatever colour lies under a
                // transparent pixel counts for nothing. The alpha difference is multiplied by 255
                // to bring it to the same scale.
                int d = Math.Abs(pa[ia] * aa - pb[ib] * ab) + Math.Abs(pa[ia + 1] * aa - pb[ib + 1] * ab)
                      + Math.Abs(pa[ia + 2] * aa - pb[ib + 2] * ab) + Math.Abs(aa - ab) * 255;
                // The limit is 16,256.25. Between two opaque pixels the channel differences must
                // add up to at least 64, as 64 * 255 is 16,320 while 63 * 255 is only 16,065.
                if (d > 0.25f * 255 * 255) differ++;
            }
        }
        return differ / (float)(ra.W * ra.H);
    }

    [Theory]
    // The cartoons share their scenery; the runner in them is what must differ.
    [InlineData("portrait", 0.08f)]
    [InlineData("pain", 0.02f)]
    [InlineData("punishment", 0.02f)]
    public void Every_runner_looks_different_from_every_other(string family, float least)
    {
        // Any family but the first two gives the punishment cartoons, so a new family needs its
        // own case here.
        string Name(int i) => family switch
        {
            "portrait" => MenuAtlas.Portrait(i),
            "pain" => MenuAtlas.PainCartoon(i),
            _ => MenuAtlas.PunishmentCartoon(i),
        };
        // Starting j after i compares each pair once and never a runner with itself, which would
        // always give 0.
        for (int i = 0; i < MenuAtlas.Characters; i++)
            for (int j = i + 1; j < MenuAtlas.Characters; j++)
            {
                float d = Difference(Name(i), Name(j));
                // The limit is a share of the cell: in one of 100 by 100 pixels, 0.02 asks for
                // more than 200 differing pixels.
                Assert.True(d > least, $"{Name(i)} and {Name(j)} are too alike ({d:0.000} of the pixels differ)");
            }
    }

    [Fact]
    public void The_game_registers_both_menu_atlases()
    {
        using var game = new GameFixture();
        // The very same object is expected, so the screens draw from the atlas the tests above
        // examined and not from a second copy.
        Assert.Same(MenuAtlas.Get(), Resources.GetAtlas(MenuAtlas.Name));
        Assert.Same(MenuAtlas.GetCartoons(), Resources.GetAtlas(MenuAtlas.CartoonName));
    }
}
