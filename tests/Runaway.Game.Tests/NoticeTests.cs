/*
 * Checks the game's two message windows from a menu: the plain notice with its OK and close
 * buttons, and the cartoon board that asks for a review or about quitting. Each test opens a
 * window through the popup manager, the board or the back key, taps its buttons and steps frames.
 * The notice closes in two stages, background first and panel after its exit clip, so tests step
 * about 30 frames before expecting it gone. The board is inactive as soon as a closing button is
 * handled.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class NoticeTests
{
    const string Notice = "UIRoot/UIPopupNotice";
    const string Board = "UIRoot/UIPopupCartoonNotice/Board";

    static string Msg(MenuGame m) => m.G.Object(Notice + "/Msg").GetComponent<UILabel>()!.text;

    [Fact]
    public void Credits_open_a_plain_notice_whose_OK_closes_it_after_the_exit_clip()
    {
        using var m = new MenuGame();
        m.Click(38);
        m.Step();
        Assert.Equal(CLanguageManager.GetLanguage("CreditText"), Msg(m));
        Assert.True(m.Active(Notice + "/BtnCancel"));
        Assert.True(m.Active("UIRoot/UIPopupNoticeBG"));

        m.G.Tap(Notice + "/BtnOk");
        // The background goes at once, while the panel stays active until its exit clip is over.
        Assert.False(m.Active("UIRoot/UIPopupNoticeBG"));
        Assert.True(m.Notice.IsClosing);
        m.Step(30);
        Assert.False(m.Active(Notice));

        // Opened again, it is whole: full size and alpha after the last closing.
        m.Popups.ShowNotice("again", 0);
        // The exit clip changes the panel's size and alpha, so opening must restore both;
        // otherwise a reused notice would come up shrunken or faint.
        m.Step(30);
        Assert.Equal(1f, m.G.Object(Notice).GetComponent<UIPanel>()!.alpha);
        Assert.Equal(System.Numerics.Vector3.One, m.G.Object(Notice).transform.localScale);
        Assert.True(m.Active("UIRoot/UIPopupNoticeBG"));
    }

    [Fact]
    public void A_second_OK_while_the_notice_closes_and_a_tap_on_the_close_button_do_nothing_more()
    {
        using var m = new MenuGame();
        m.Popups.ShowNotice("hi", 0);
        m.Step(30);
        // All three taps fall in the same closing phase. Only the first may count, which the
        // single click at the end confirms.
        m.G.Tap(Notice + "/BtnOk");
        m.G.Tap(Notice + "/BtnOk");
        m.G.Tap(Notice + "/BtnCancel");
        m.Step(30);
        Assert.False(m.Active(Notice));
        Assert.Equal(1, m.Clicks);
    }

    [Fact]
    public void The_close_button_closes_the_notice_too()
    {
        using var m = new MenuGame();
        m.Popups.ShowNotice("hi", 0);
        m.Step(2);
        m.G.Tap(Notice + "/BtnCancel");
        m.Step(30);
        Assert.False(m.Active(Notice));
        Assert.False(m.Active("UIRoot/UIPopupNoticeBG"));
    }

    /// <summary>
    /// Types 102 and 103 offer no close button, so OK is their only way out. Of these four types
    /// only 7 displays the text it is given.
    /// </summary>
    [Theory]
    [InlineData(102, false)]
    [InlineData(103, false)]
    [InlineData(201, true)]
    [InlineData(7, true)]
    public void Bonus_and_coupon_types_open_with_an_empty_message_and_close_on_OK(int type, bool closeButton)
    {
        using var m = new MenuGame();
        m.Popups.ShowNotice("the message", type);
        m.Step();
        Assert.Equal(type == 7 ? "the message" : "", Msg(m));
        Assert.Equal(closeButton, m.Active(Notice + "/BtnCancel"));
        m.Popups.OnClickNotice();
        m.Step(30);
        if (type == CUIPopupNoticeManager.TypeCoupon)
        {
            // Nothing typed: it asks for a code before it closes.
            Assert.Equal(CLanguageManager.GetLanguage("CouponEmpty"), Msg(m));
            // The first OK only put up the request for a code. The second one closes the notice,
            // even with the field still empty.
            m.Popups.OnClickNotice();
            m.Step(30);
        }
        Assert.False(m.Active(Notice));
    }

    [Fact]
    public void A_notice_shown_before_its_first_frame_keeps_its_background()
    {
        using var m = new MenuGame();
        // The notice panel has never been active before this: its set-up runs after Show.
        m.Popups.ShowNotice("first", 0);
        m.Step(3);
        Assert.True(m.Active("UIRoot/UIPopupNoticeBG"));
        Assert.Equal("first", Msg(m));
    }

    [Fact]
    public void The_review_request_fills_its_texts_and_writing_a_review_opens_the_store_once()
    {
        using var m = new MenuGame();
        m.Board.Show(CUICartoonNoticeManager.Review);
        m.Step();
        Assert.True(m.Active(Board + "/Review"));
        Assert.False(m.Active(Board + "/Quit"));
        Assert.Equal(CLanguageManager.GetLanguage("NoticeReview_000"), m.G.Object(Board + "/Review/Header/Label").GetComponent<UILabel>()!.text);
        Assert.Equal(CLanguageManager.GetLanguage("NoticeReview_003"), m.G.Object(Board + "/Review/BtnWrite/Label").GetComponent<UILabel>()!.text);

        var write = m.G.Object(Board + "/Review/BtnWrite").GetComponent<CCommonBtnManager>()!;
        // OnClick is called directly, so the second call gets through although the first has
        // already closed the board.
        write.OnClick();
        write.OnClick();
        Assert.Equal(CUICartoonNoticeManager.ReviewWritten, CUserInfo.GetReviewStat());
        // The answer must also be in the saved preferences, so that it outlasts this session; -1
        // would mean nothing was saved.
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.ReviewStat, -1));
        // Comparing the whole list shows that the store page was opened once and nothing else was.
        Assert.Equal([BuildSettings.ReviewUrl], m.Platform.OpenedUrls);
        Assert.False(m.Board.IsActive());
        Assert.False(m.Active(Board));
    }

    [Theory]
    [InlineData("BtnNo", CUICartoonNoticeManager.ReviewDeclined)]
    [InlineData("BtnLater", CUICartoonNoticeManager.ReviewNotAsked)]
    public void Declining_stops_the_requests_for_good_and_later_keeps_them(string button, int state)
    {
        using var m = new MenuGame();
        m.Board.Show(CUICartoonNoticeManager.Review);
        m.Step();
        m.G.Tap(Board + "/Review/" + button);
        Assert.Equal(state, CUserInfo.GetReviewStat());
        Assert.False(m.Board.IsActive());
        // Neither answer may send the player to the store.
        Assert.Empty(m.Platform.OpenedUrls);
    }

    [Fact]
    public void The_quit_confirmation_quits_stays_or_shows_more_games()
    {
        using var m = new MenuGame();
        m.Back();
        m.Step();
        Assert.Equal(CLanguageManager.GetLanguage("NoticeQuit_002"), m.G.Object(Board + "/Quit/BtnQuit/Label").GetComponent<UILabel>()!.text);
        m.G.Tap(Board + "/Quit/BtnMore");
        Assert.Equal([BuildSettings.MoreGamesUrl], m.Platform.OpenedUrls);
        // Looking at more games leaves the question open, so the stay button can still be tapped
        // next.
        Assert.True(m.Board.IsActive());
        m.G.Tap(Board + "/Quit/BtnStay");
        Assert.False(m.Board.IsActive());
        Assert.False(m.Platform.QuitRequested);

        // The back key must bring the question up again after it was dismissed.
        m.Back();
        m.Step();
        m.G.Tap(Board + "/Quit/BtnQuit");
        Assert.True(m.Platform.QuitRequested);
        // -1 stands for a missing entry, so zero or more shows that the coin balance is in the
        // saved preferences by the time the game quits.
        Assert.True(SecurityPlayerPrefs.GetInt(SaveKeys.Coin, -1) >= 0);
    }
}
