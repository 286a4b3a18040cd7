using System.Text.RegularExpressions;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Korean particles after a name, and no English left where Korean or Chinese players read.</summary>
public class WordsTests
{
    static string KoreanName(int i) => TextSet.Load("ko")["charactername_" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture)];

    // Of the 25 Korean names these end in a final consonant: 샘, 잭, 릭, 켄, 펀, 핍.
    static readonly int[] NamesWithFinal = [1, 2, 5, 7, 13, 24];

    [Fact]
    public void Every_character_name_takes_the_particles_of_its_last_syllable()
    {
        for (int i = 0; i < 25; i++)
        {
            string name = KoreanName(i);
            bool final = NamesWithFinal.Contains(i);
            Assert.Equal(final, CLanguageManager.HasFinalConsonant(name));
            Assert.Equal(name + (final ? "이" : "가"), CLanguageManager.WithParticle(name, "이", "가"));
            Assert.Equal(name + (final ? "을" : "를") + " 뽑고", CLanguageManager.Fill("{0}을(를) 뽑고", name));
            Assert.Equal(name + (final ? "은" : "는"), CLanguageManager.Fill("{0}은(는)", name));
            Assert.Equal(name + (final ? "과" : "와"), CLanguageManager.Fill("{0}와(과)", name));
        }
        // The two the players found.
        Assert.Equal("판다 핍이 도망 중!", CLanguageManager.Fill(TextSet.Load("ko")["HouseAdVideoTitle"], KoreanName(24)));
        Assert.StartsWith("셰프 찰리를 뽑고", CLanguageManager.Fill(TextSet.Load("ko")["HouseAdInterText"], KoreanName(8)));
    }

    [Theory]
    [InlineData("로보 R2", "로보 R2가", "로보 R2로")]      // 이: no final
    [InlineData("로봇 3", "로봇 3이", "로봇 3으로")]       // 삼
    [InlineData("에이전트 7", "에이전트 7이", "에이전트 7로")] // 칠: ㄹ takes 로
    [InlineData("Rex", "Rex가", "Rex로")]                 // 엑스
    [InlineData("Tom", "Tom이", "Tom으로")]               // 엠
    [InlineData("Jill", "Jill이", "Jill로")]              // 엘
    [InlineData("핍!", "핍!이", "핍!으로")]                // a mark after the name is skipped
    [InlineData("서울", "서울이", "서울로")]
    [InlineData("바다", "바다가", "바다로")]
    [InlineData("★", "★이(가)", "★으로(로)")]              // cannot be told: both forms
    [InlineData("", "이(가)", "으로(로)")]
    public void A_word_ending_in_a_digit_a_Latin_letter_or_a_mark_is_read_as_Korean_says_it(string word, string subject, string towards)
    {
        Assert.Equal(subject, CLanguageManager.WithParticle(word, "이", "가"));
        Assert.Equal(towards, CLanguageManager.Fill("{0}(으)로", word));
    }

    [Fact]
    public void Fill_leaves_a_text_without_particles_as_it_is()
    {
        Assert.Equal("Draw Chef Charlie\nand leave Mom in the dust!", CLanguageManager.Fill(TextSet.Load("en")["HouseAdInterText"], "Chef Charlie"));
        Assert.Equal("抽到大厨查理，\n把妈妈甩在身后！", CLanguageManager.Fill(TextSet.Load("zh")["HouseAdInterText"], "大厨查理"));
        Assert.Equal("no place", CLanguageManager.Fill("no place", "핍"));
        // A particle written once, not as a pair, is the writer's choice and stays.
        Assert.Equal("핍을", CLanguageManager.Fill("{0}을", "핍"));
    }

    static MenuGame InLanguage(int language)
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        return new MenuGame(store);
    }

    [Fact]
    public void The_Korean_result_page_and_advert_put_the_right_particle_after_the_name()
    {
        using var m = InLanguage(CLanguageManager.LANGUAGE_KOREAN);
        var over = m.Scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
        over.SetNewspaper();
        string headline = m.G.Object("UIRoot/UIGameOver/Newspaper/Line1").GetComponent<UILabel>()!.text;
        Assert.Equal("토미가 엄마에게서 탈출!", headline);
    }

    // Latin words a Korean or Chinese text may hold: "x" before a count, "m" after metres.
    static readonly string[] AllowedLatin = ["x", "m"];

    public static TheoryData<string> Translated => new() { "ko", "zh" };

    [Theory]
    [MemberData(nameof(Translated))]
    public void No_Korean_or_Chinese_text_is_left_in_English(string language)
    {
        var texts = TextSet.Load(language).Concat(TextSet.LoadIndiaEdition(language));
        foreach (var (key, text) in texts)
            foreach (Match w in Regex.Matches(text, "[A-Za-z]+"))
                Assert.True(AllowedLatin.Contains(w.Value), $"{language}: \"{key}\" holds \"{w.Value}\": {text}");
    }

    // Literal captions of the scene that stand in every language: the coupon field's
    // placeholder and the language choice, which names English in English.
    static readonly string[] AllowedSceneLatin = [.. CUIPopupNoticeManager.CouponPlaceholder.Split('-').Distinct(), "English", .. AllowedLatin];

    [Theory]
    [InlineData(CLanguageManager.LANGUAGE_KOREAN)]
    [InlineData(CLanguageManager.LANGUAGE_CHINESE)]
    public void No_caption_of_the_menus_is_left_in_English(int language)
    {
        using var m = InLanguage(language);
        // The screens whose captions are set when they open.
        m.Click((int)ButtonAction.ShowUpgrade);
        m.Step(30);
        var labels = new List<UILabel>();
        foreach (var go in m.Scene.objects) go.GetComponents(labels);
        Assert.NotEmpty(labels);
        foreach (var l in labels)
            foreach (Match w in Regex.Matches(l.text, "[A-Za-z]+"))
                Assert.True(AllowedSceneLatin.Contains(w.Value), $"{l.gameObject.name}: \"{l.text}\"");
    }
}
