using System.Globalization;
using Runaway.Contracts;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The games service's own screens, drawn in the game's look: the four boards (the top ten and
/// the rows around the player, the player's row marked) and the ten achievements, locked or
/// unlocked with their date. Paged by the arrows, the wheel and the keys; closed like any popup.
/// </summary>
public sealed class CUILeaderboardManager : Component, IUIPagedScreen
{
    public const string ObjectPath = "UIRoot/UIPopupService";

    public UILabel m_uiLabelTitle = null!;
    public UILabel m_uiLabelCaption = null!;
    public UILabel m_uiLabelPage = null!;
    public UILabel m_uiLabelStatus = null!;
    public UILabel m_uiLabelNote = null!;
    public GameObject m_goBoard = null!;
    public GameObject m_goAchievements = null!;
    public GameObject m_goBtnToAchievements = null!;
    public GameObject m_goBtnToBoard = null!;
    public UILabel m_uiLabelTopCaption = null!;
    public UILabel m_uiLabelAroundCaption = null!;
    /// <summary>Board rows: the first ten are the top, the rest the rows around the player.</summary>
    public UISprite[] m_uiSpriteRow = [];
    public UILabel[] m_uiLabelRowRank = [];
    public UILabel[] m_uiLabelRowName = [];
    public UILabel[] m_uiLabelRowScore = [];
    public UISprite[] m_uiSpriteAchRow = [];
    public UISprite[] m_uiSpriteAchIcon = [];
    public UILabel[] m_uiLabelAchName = [];
    /// <summary>What each achievement asks for, under its name.</summary>
    public UILabel[] m_uiLabelAchInfo = [];
    public UILabel[] m_uiLabelAchState = [];

    /// <summary>Boards in the order they are paged: Normal, Easy, Arcade, then the video board.</summary>
    public static readonly int[] BoardOrder = [0, 1, 3, 2];
    /// <summary>
    /// Splits the board rows: indexes 0 to 9 hold the top, and index 10 onward the rows around the
    /// player.
    /// </summary>
    public const int TopRows = 10;

    /// <summary>
    /// RowText recognises the player's row by comparing with MyRowColor, so the two colours must
    /// stay different.
    /// </summary>
    static readonly Color RowColor = Color.FromBytes(255, 255, 255), MyRowColor = Color.FromBytes(255, 214, 102);

    IGamesService? m_service;
    ServiceAccount? m_account;
    bool m_bAchievements;
    /// <summary>
    /// Zero-based and shared by both modes: a position in BoardOrder for boards, a block of rows
    /// for achievements.
    /// </summary>
    int m_nPage;
    /// <summary>
    /// Number of the newest request; an answer holding an older number is ignored.
    /// </summary>
    int m_nRequest;
    Task? m_pending;
    Action? m_onAnswer;
    /// <summary>
    /// Null until a list has arrived, and also after a failed load; every achievement is then drawn
    /// as locked.
    /// </summary>
    AchievementUnlock[]? m_arrUnlocked;

    public bool IsShowing => gameObject.activeSelf;
    public bool IsAchievements => m_bAchievements;
    public int Page => m_nPage;
    /// <summary>The board shown now (an index of the service's boards).</summary>
    public int Board => BoardOrder[m_nPage];
    public bool IsLoading => m_pending != null;

    public override void Awake() =>
        ButtonActions.Of(gameObject.scene).Register(ButtonAction.ServicePage, this, sub => OnClickPage(sub));

    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font == null) return;
        foreach (var l in new[] { m_uiLabelTitle, m_uiLabelCaption, m_uiLabelStatus, m_uiLabelNote, m_uiLabelTopCaption, m_uiLabelAroundCaption }
                     .Concat(m_uiLabelRowName).Concat(m_uiLabelAchName).Concat(m_uiLabelAchInfo).Concat(m_uiLabelAchState))
            l.font = font;
    }

    public void Show(IGamesService service, ServiceAccount account)
    {
        Open(service, account, false);
        // The board of the mode being played first; a mode without one opens on Normal.
        ShowBoardPage(Math.Max(0, Array.IndexOf(BoardOrder, CSocialManager.BoardOfMode(CUserInfo.GetGameLevel()))));
    }

    public void ShowAchievements(IGamesService service, ServiceAccount account)
    {
        Open(service, account, true);
        // Dropped before loading, so that a list from an earlier opening is not shown for this
        // account.
        m_arrUnlocked = null;
        m_nPage = 0;
        Load(service.LoadAchievements(account), list =>
        {
            m_arrUnlocked = list;
            ShowAchievementPage();
            CShownMarks.Of(gameObject.scene)?.Mark("service achievements");
        });
        // Runs after Load because the loading text depends on m_pending being set. If the task had
        // already finished, the answer has drawn the page and this only draws it again.
        ShowAchievementPage();
    }

    void Open(IGamesService service, ServiceAccount account, bool achievements)
    {
        m_service = service;
        m_account = account;
        m_bAchievements = achievements;
        gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>()?.ShowService();
        m_uiLabelTitle.text = CLanguageManager.GetLanguage(achievements ? "SystemMsg0016" : "SystemMsg0015");
        m_goBoard.SetActive(!achievements);
        m_goAchievements.SetActive(achievements);
        m_goBtnToAchievements.SetActive(!achievements);
        m_goBtnToBoard.SetActive(achievements);
        // The local service says where its records live, in words that fit the screen open.
        m_uiLabelNote.text = service is LocalGamesService ? CLanguageManager.GetLanguage(achievements ? "ServiceLocalAchievements" : "ServiceLocal") : "";
    }

    /// <summary>
    /// Rounds up, so a partly filled last page counts: 10 achievements on 4 rows give (10 + 3) / 4
    /// = 3 pages. Math.Max avoids a division by zero when there are no rows.
    /// </summary>
    int PageCount => m_bAchievements ? (ServiceWire.AchievementCount + m_uiSpriteAchRow.Length - 1) / Math.Max(1, m_uiSpriteAchRow.Length) : BoardOrder.Length;

    public PageTurner Pages { get; }

    public CUILeaderboardManager() => Pages = new("service screen", TurnPage);

    public void OnClickPage(int step) => Pages.Turn(step);

    void TurnPage(int step)
    {
        if (!IsShowing) return;
        int n = PageCount;
        int page = ((m_nPage + step) % n + n) % n;
        if (m_bAchievements) { m_nPage = page; ShowAchievementPage(); }
        else ShowBoardPage(page);
        CShownMarks.Of(gameObject.scene)?.Mark((m_bAchievements ? "page service achievements " : "page service board ") + page.ToString(CultureInfo.InvariantCulture));
    }

    public override void Update()
    {
        DeliverAnswer();
        Pages.TurnByInput();
    }

    void DeliverAnswer()
    {
        if (m_pending is not { IsCompleted: true } t) return;
        m_pending = null;
        var done = m_onAnswer;
        m_onAnswer = null;
        if (t.IsFaulted) Log.Warn("service screen: " + t.Exception?.GetBaseException().Message);
        done?.Invoke();
    }

    /// <summary>One request at a time: a page turned before the answer drops the older one. An
    /// answer already there (the local service) is shown at once.</summary>
    void Load<T>(Task<T> task, Action<T?> done)
    {
        int request = ++m_nRequest;
        m_pending = task;
        m_onAnswer = () => { if (request == m_nRequest) done(task.IsCompletedSuccessfully ? task.Result : default); };
        if (task.IsCompleted) DeliverAnswer();
    }

    // ---- boards -------------------------------------------------------------------------------

    void ShowBoardPage(int page)
    {
        m_nPage = page;
        int board = Board;
        m_uiLabelCaption.text = BoardName(board);
        // The local video board holds a count, not runs: its footer says so.
        if (m_service is LocalGamesService) m_uiLabelNote.text = CLanguageManager.GetLanguage(board == 2 ? "ServiceLocalVideos" : "ServiceLocal");
        m_uiLabelPage.text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + BoardOrder.Length.ToString(CultureInfo.InvariantCulture);
        m_uiLabelTopCaption.text = CLanguageManager.GetLanguage("ServiceTop");
        m_uiLabelAroundCaption.text = "";
        ClearRows();
        m_uiLabelStatus.text = CLanguageManager.GetLanguage("RankInfoLoadData");
        if (m_service == null || m_account == null) return;
        Load(m_service.LoadBoard(m_account, board), FillBoard);
    }

    /// <summary>
    /// The title numbers do not follow the board numbers: board 0 takes ModeTitle01 and board 1
    /// takes ModeTitle00. Any number other than 0, 1 or 3 gets the sponsor title.
    /// </summary>
    public static string BoardName(int board) => board switch
    {
        0 => CLanguageManager.GetLanguage("ModeTitle01"),
        1 => CLanguageManager.GetLanguage("ModeTitle00"),
        3 => CLanguageManager.GetLanguage("ModeTitle10"),
        _ => CLanguageManager.GetLanguage("ServiceBoardSponsor"),
    };

    void ClearRows()
    {
        for (int i = 0; i < m_uiSpriteRow.Length; i++) SetRow(i, null);
    }

    /// <summary>
    /// Null means the load failed; the rows then stay cleared as ShowBoardPage left them. An empty
    /// top shows the same message, but rows around the player are still drawn.
    /// </summary>
    void FillBoard(BoardPage? page)
    {
        if (page == null)
        {
            m_uiLabelStatus.text = CLanguageManager.GetLanguage("RankInfoFailLoadData");
            return;
        }
        m_uiLabelStatus.text = page.Top.Length == 0 ? CLanguageManager.GetLanguage("RankInfoFailLoadData") : "";
        if (page.Top.Length == 0) m_uiLabelTopCaption.text = "";
        for (int i = 0; i < TopRows; i++) SetRow(i, i < page.Top.Length ? page.Top[i] : null);
        // The rows around the player that the top does not already show, the player's own row kept in the middle.
        long lastTop = page.Top.Length > 0 ? page.Top[^1].Rank : 0;
        // Relies on the top being sorted by rank, its last row having the highest number. A player
        // inside the top is filtered out here, so the index below becomes -1 and the list starts
        // at its beginning.
        var around = page.Around.Where(r => r.Rank > lastTop).ToList();
        int slots = m_uiSpriteRow.Length - TopRows;
        int me = around.FindIndex(r => r.Me);
        // Centres the player but keeps the window inside the list. With 5 slots and 9 rows, index
        // 6 gives first = 4 and the middle slot; index 7 gives 5, clamped to 4, so the player sits
        // one slot lower.
        int first = me < 0 ? 0 : Math.Clamp(me - slots / 2, 0, Math.Max(0, around.Count - slots));
        for (int i = 0; i < slots; i++) SetRow(TopRows + i, first + i < around.Count ? around[first + i] : null);
        m_uiLabelAroundCaption.text = around.Count > 0 ? CLanguageManager.GetLanguage("ServiceAround") : "";
        CShownMarks.Of(gameObject.scene)?.Mark("service board " + page.Board.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A null row hides the widget and leaves its old texts in place, which is why RowText checks
    /// activeSelf first. Indexes past the last widget are ignored, so a layout may have fewer than
    /// ten rows.
    /// </summary>
    void SetRow(int i, BoardRow? row)
    {
        if (i >= m_uiSpriteRow.Length) return;
        m_uiSpriteRow[i].gameObject.SetActive(row != null);
        if (row == null) return;
        m_uiSpriteRow[i].color = row.Me ? MyRowColor : RowColor;
        m_uiSpriteRow[i].alpha = row.Me ? 1f : 0.55f;
        m_uiLabelRowRank[i].text = row.Rank.ToString(CultureInfo.InvariantCulture);
        // A row that comes without a name is labelled with the ServiceYou text.
        m_uiLabelRowName[i].text = row.Name.Length > 0 ? row.Name : CLanguageManager.GetLanguage("ServiceYou");
        m_uiLabelRowScore[i].text = row.Score.ToString("#,0", CultureInfo.InvariantCulture);
    }

    /// <summary>The texts of a board row as shown (rank, name, score), or null when the row is empty.</summary>
    public (string rank, string name, string score, bool me)? RowText(int i) =>
        i < m_uiSpriteRow.Length && m_uiSpriteRow[i].gameObject.activeSelf
            ? (m_uiLabelRowRank[i].text, m_uiLabelRowName[i].text, m_uiLabelRowScore[i].text, m_uiSpriteRow[i].color == MyRowColor)
            : null;

    // ---- achievements -------------------------------------------------------------------------

    void ShowAchievementPage()
    {
        int per = m_uiSpriteAchRow.Length;
        m_uiLabelCaption.text = (m_nPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        m_uiLabelPage.text = "";
        m_uiLabelStatus.text = m_arrUnlocked == null && m_pending != null ? CLanguageManager.GetLanguage("RankInfoLoadData") : "";
        for (int r = 0; r < per; r++)
        {
            int index = m_nPage * per + r;
            bool exists = index < ServiceWire.AchievementCount;
            m_uiSpriteAchRow[r].gameObject.SetActive(exists && m_uiLabelStatus.text.Length == 0);
            if (!exists) continue;
            var unlocked = m_arrUnlocked?.FirstOrDefault(a => a.Index == index);
            string nn = index.ToString("00", CultureInfo.InvariantCulture);
            m_uiLabelAchName[r].text = CLanguageManager.GetLanguage("ServiceAchievement" + nn);
            m_uiLabelAchInfo[r].text = CLanguageManager.GetLanguage("ServiceAchievementInfo" + nn);
            m_uiSpriteAchIcon[r].spriteName = unlocked != null ? "icon_trophy" : "icon_lock";
            m_uiSpriteAchRow[r].alpha = unlocked != null ? 1f : 0.6f;
            m_uiLabelAchState[r].text = unlocked != null
                ? string.Format(CultureInfo.InvariantCulture, CLanguageManager.GetLanguage("ServiceUnlocked"),
                    new DateTime(unlocked.UnlockedTicks, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
                : CLanguageManager.GetLanguage("ServiceLocked");
        }
    }

    /// <summary>The texts of an achievement row as shown, or null when the row is empty.</summary>
    public (string name, string state, bool unlocked)? AchievementText(int r) =>
        r < m_uiSpriteAchRow.Length && m_uiSpriteAchRow[r].gameObject.activeSelf
            ? (m_uiLabelAchName[r].text, m_uiLabelAchState[r].text, m_uiSpriteAchIcon[r].spriteName == "icon_trophy")
            : null;

    /// <summary>The description under an achievement row's name, or null when the row is empty.</summary>
    public string? AchievementInfo(int r) =>
        r < m_uiSpriteAchRow.Length && m_uiSpriteAchRow[r].gameObject.activeSelf ? m_uiLabelAchInfo[r].text : null;
}
