using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The menu screens' sprites in two atlases beside "Main": "Menu" (portraits, title pictures,
/// the newspaper, icons, buttons, marks, panels) and "Cartoon" (the result cartoons, the intro
/// comic and the notice pictures). The logo needs neither, so both are painted on worker
/// threads from start-up and <see cref="Get"/> waits for them.
/// </summary>
public static class MenuAtlas
{
    public const string Name = "Menu";
    public const string CartoonName = "Cartoon";
    public const int Size = 2048;
    public const int Characters = 25;

    public static readonly IReadOnlyList<string> CartoonSprites =
    [
        .. Cartoon("_pain"),
        .. Cartoon("_punishment"),
        "cartoon_intro_00",
        "cartoon_intro_01",
        "cartoon_intro_02",
        "notice_review",
        "notice_quit",
    ];

    // Named once: the advert banner and the screens pick portraits while a run plays.
    static readonly string[] s_portraits = [.. Numbered("icon_player_", "0000", Characters)];
    static readonly string[] s_portraitBackgrounds = [.. Numbered("icon_player_bg_", "0000", Characters)];

    public static readonly IReadOnlyList<string> SpriteNames =
    [
        .. s_portraits,
        .. s_portraitBackgrounds,
        .. Numbered("icon_food", "000", 8),
        "bg_main_title",
        "bg_main_title_en",
        "bg_main_title_zh",
        "sprite_newspaper",
        "sprite_newspager_ads",
        "sprite_newspager_ads_kr",
        "cartoon_food_broccoli",
        "cartoon_food_kimchi",
        "soundOn",
        "soundOff",
        "sprite_checkmark_on",
        "sprite_checkmark_off",
        "sprite_cancel",
        "btn_googleplay",
        "icon_mode_00",
        "icon_mode_01",
        "icon_mode_10",
        "icon_coin",
        "icon_coins",
        "icon_lock",
        "icon_unlock",
        "icon_star",
        "icon_star_off",
        "pip_on",
        "pip_off",
        "badge_new",
        "badge_lucky",
        "arrow_left",
        "arrow_right",
        "icon_rank_up",
        "icon_rank_down",
        "btn_close",
        "tab_on",
        "tab_off",
        "panel_rank",
        "rank_row",
        "gift_box",
        "gift_box_lid",
        "gift_box_base",
        "gift_glow",
        "icon_gift",
        "icon_video",
        "icon_play",
        "icon_settings",
        "icon_trophy",
        "icon_leaderboard",
        "icon_share",
        "icon_home",
        "icon_character",
        "icon_more",
        "icon_block",
        "icon_help",
        "icon_cartoon",
        "icon_coupon",
        "icon_language",
        "icon_voice",
        "icon_quality",
        "icon_heart",
        "icon_speed",
        "icon_brake",
        "icon_mom_distance",
        "btn_green",
        "btn_orange",
        "btn_blue",
        "btn_pink",
        "btn_grey",
        "btn_round",
        "popup_frame",
        "popup_header",
        "popup_dim",
        "panel_cream",
        "panel_blue",
        "panel_today",
        "bubble_tip",
        "bubble_point",
        "bar_bg",
        "bar_fill",
        "caution_stripe",
        "line_open",
        "line_closed",
        "white",
        .. BoardArt.SpriteNames,
        .. FocusArt.SpriteNames,
    ];

    static IEnumerable<string> Numbered(string prefix, string digits, int count) =>
        Enumerable.Range(0, count).Select(i => prefix + i.ToString(digits, CultureInfo.InvariantCulture));

    static IEnumerable<string> Cartoon(string suffix) =>
        Enumerable.Range(0, Characters).Select(i => "Character" + i.ToString("00", CultureInfo.InvariantCulture) + suffix);

    public static string Portrait(int index) =>
        (uint)index < Characters ? s_portraits[index] : "icon_player_" + index.ToString("0000", CultureInfo.InvariantCulture);
    public static string PortraitBackground(int index) =>
        (uint)index < Characters ? s_portraitBackgrounds[index] : "icon_player_bg_" + index.ToString("0000", CultureInfo.InvariantCulture);
    public static string PainCartoon(int index) => "Character" + index.ToString("00", CultureInfo.InvariantCulture) + "_pain";
    public static string PunishmentCartoon(int index) => "Character" + index.ToString("00", CultureInfo.InvariantCulture) + "_punishment";

    /// <summary>Which atlas holds a sprite of the menus ("Menu" or "Cartoon"), for screens that pick sprites by name at run time.</summary>
    public static string AtlasOf(string sprite) => sprite.StartsWith("Character", StringComparison.Ordinal) || CartoonSprites.Contains(sprite) ? CartoonName : Name;

    static Task<SpriteAtlas>? s_menu, s_cartoons;
    static readonly object s_lock = new();

    /// <summary>Starts painting both atlases on worker threads unless that has started already.</summary>
    public static void Start()
    {
        lock (s_lock)
        {
            s_menu ??= Task.Run(PaintMenu);
            s_cartoons ??= Task.Run(PaintCartoons);
        }
    }

    /// <summary>The "Menu" atlas, waiting for the painting when it is still under way.</summary>
    public static SpriteAtlas Get()
    {
        Start();
        return s_menu!.GetAwaiter().GetResult();
    }

    /// <summary>The "Cartoon" atlas, waiting likewise.</summary>
    public static SpriteAtlas GetCartoons()
    {
        Start();
        return s_cartoons!.GetAwaiter().GetResult();
    }

    /// <summary>Both atlases, for registering.</summary>
    public static IEnumerable<SpriteAtlas> All() => [Get(), GetCartoons()];

    /// <summary>Paints a fresh "Menu" atlas (the shared one is <see cref="Get"/>; benchmarks call this).</summary>
    internal static SpriteAtlas PaintMenu()
    {
        var b = new AtlasBuilder(Name, Size);
        for (int i = 0; i < Characters; i++)
        {
            int k = i;
            b.Add(Portrait(k), 160, 160, (p, r) => Portraits.Paint(p, r, k));
            b.Add(PortraitBackground(k), 128, 128, (p, r) => Portraits.Background(p, r, k));
        }
        MenuArt.AddAll(b);
        GachaArt.Add(b);
        BoardArt.Add(b);
        FocusArt.Add(b);
        return b.Build();
    }

    /// <summary>Paints a fresh "Cartoon" atlas.</summary>
    internal static SpriteAtlas PaintCartoons()
    {
        var b = new AtlasBuilder(CartoonName, Size);
        for (int i = 0; i < Characters; i++)
        {
            int k = i;
            b.Add(PainCartoon(k), Cartoons.Width, Cartoons.Height, (p, r) => Cartoons.Pain(p, r, k));
            b.Add(PunishmentCartoon(k), Cartoons.Width, Cartoons.Height, (p, r) => Cartoons.Punishment(p, r, k));
        }
        Cartoons.AddOthers(b);
        return b.Build();
    }
}
