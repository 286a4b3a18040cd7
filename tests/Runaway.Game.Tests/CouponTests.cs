/*
 * Takes the coupon popup from opening through typing to OK, with simulated taps and keys.
 * OpenCoupon brings up the popup, and Type runs one whole entry: tap the field, type, end with a
 * key. The order matters, since the field has to be tapped before it takes text. Whether a code is
 * long enough to send is tested directly on a static method, without a game.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class CouponTests
{
    const string Notice = "UIRoot/UIPopupNotice";
    const string Field = Notice + "/Coupon/Field";

    static string FieldText(MenuGame m) => m.G.Object(Field + "/Label").GetComponent<UILabel>()!.text;

    /// <summary>
    /// The caller owns the returned game and must dispose it. The 20 steps give the popup time to
    /// open before anything is tapped.
    /// </summary>
    static MenuGame OpenCoupon()
    {
        var m = new MenuGame();
        m.Click((int)ButtonAction.CouponEntry);
        m.Step(20);
        return m;
    }

    static void Type(MenuGame m, string text, Key end = Key.Enter)
    {
        m.G.Tap(Field);
        m.G.Backend.Type(text);
        m.Step();
        // Press and release lie a step apart, so that there is a frame in which the game can see
        // the key held down.
        m.G.Backend.KeyDown(end);
        m.Step();
        m.G.Backend.KeyUp(end);
        m.Step();
    }

    /// <summary>
    /// The limit counts the dashes: ABCDE-FGHIJ passes with 11 characters although only ten are
    /// sent. The row of X's is refused in spite of its 14.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("XXXX-XXXX-XXXX", null)]
    [InlineData("ABCDE-FGHI", null)]          // 10 characters
    [InlineData("ABCDE-FGHIJ", "ABCDEFGHIJ")]  // 11: sent, without its dash
    [InlineData("RUN1-MOM2-KID3", "RUN1MOM2KID3")]
    public void Only_a_code_longer_than_ten_characters_is_sent_and_without_its_dashes(string label, string? sent) =>
        Assert.Equal(sent, CUIPopupNoticeManager.CouponToSend(label));

    [Fact]
    public void A_typed_code_of_19_characters_shows_its_first_14_in_upper_case_with_the_dashes()
    {
        using var m = OpenCoupon();
        Assert.True(m.Active(Notice + "/Coupon"));
        Assert.False(m.Active(Notice + "/AdsBonus"));
        Assert.True(m.Active(Notice + "/BtnCancel"));
        Assert.Equal(CUIPopupNoticeManager.CouponPlaceholder, FieldText(m));
        Type(m, "abcd-efgh-ijkl-mnop");
        Assert.Equal("ABCD-EFGH-IJKL", FieldText(m));
        Assert.False(OnScreenKeyboard.active);
    }

    [Fact]
    public void Escape_while_typing_leaves_the_field_as_it_was_and_the_popup_open()
    {
        using var m = OpenCoupon();
        // A confirmed code comes first, so that the cancelled entry has a text to fall back to.
        Type(m, "abcd-efgh-ijkl");
        Type(m, "zzzz", Key.Escape);
        Assert.Equal("ABCD-EFGH-IJKL", FieldText(m));
        Assert.True(m.Active(Notice));
        // Escape may end the typing only; this catches a popup that is still visible but already
        // on its way out.
        Assert.False(m.Notice.IsClosing);
    }

    [Fact]
    public void A_ten_character_code_sends_nothing_and_OK_still_closes()
    {
        using var m = OpenCoupon();
        Type(m, "abcde-fghi");
        m.G.Tap(Notice + "/BtnOk");
        m.Step(30);
        Assert.False(m.Active(Notice));
    }

    [Fact]
    public void Sending_a_code_answers_with_the_transport_error_while_the_coupon_server_is_not_reached()
    {
        using var m = OpenCoupon();
        Type(m, "run1-mom2-kid3");
        m.G.Tap(Notice + "/BtnOk");
        m.Step(90);
        Assert.True(m.Active(Notice));
        // The popup stays open but has changed from the coupon form to a message of type 0, which
        // carries the error text.
        Assert.Equal(0, m.Notice.m_nType);
        Assert.StartsWith("알수없는 오류입니다 : ", m.G.Object(Notice + "/Msg").GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void OK_while_typing_takes_what_was_typed()
    {
        using var m = OpenCoupon();
        m.G.Tap(Field);
        m.G.Backend.Type("abc");
        m.Step();
        // The trailing underscore appears only while typing goes on and must not become part of
        // the code.
        Assert.Equal("ABC_", FieldText(m));
        // Called directly, with no step before the checks, so the typed text must be taken over
        // within the call itself.
        m.Notice.OnClickOKCoupon();
        Assert.Equal("ABC", FieldText(m));
        Assert.False(OnScreenKeyboard.active);
    }
}
