using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The newspaper page of the finished run: shared as a picture, once rewarded per channel.</summary>
public sealed partial class CUIGameOverManager
{
    // Set while the page is up; the coin display stands aside for it.
    bool m_bSharing;
    Vector3 m_vecLabelCoin, m_vecSpriteCoin;

    public void OnClickShare(int nShareType)
    {
        // A second press while the page is up would only start the page over.
        if (m_bSharing) return;
        HideShareSaved();
        m_goButtons.SetActive(false);
        m_goMsg.SetActive(false);
        m_goScores.SetActive(false);
        HideGameOverCartoon();
        m_goNewspaper.SetActive(true);
        if (!m_bInitNewspaper) SetNewspaper();
        m_bSharing = true;
        m_vecLabelCoin = m_uiLabelCoin.transform.localPosition; m_uiLabelCoin.transform.localPosition = Parked;
        m_vecSpriteCoin = m_uiSpriteCoin.transform.localPosition; m_uiSpriteCoin.transform.localPosition = Parked;
        StartCoroutine("ShareDisplay", ShareDisplay());
    }

    IEnumerator ShareDisplay()
    {
        // The layer draws widget boxes upright, so the page is shown straight, not turned.
        m_goNewspaper.transform.localPosition = new Vector3(20, 100, 0);
        m_goNewspaper.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        yield return Wait.EndOfFrame;
        // On the desktop the share is a picture of the page just drawn.
        string? saved = SaveSharedPicture();
        yield return m_waitShare;
        EndShare();
        m_goButtons.SetActive(true);
        m_goMsg.SetActive(true);
        m_goScores.SetActive(true);
        ShowGameOverCartoon();
        ShowShareSaved(saved);
    }

    /// <summary>The newspaper page as it stands while shared (layer units).</summary>
    public static readonly RectF NewspaperLayerRect = new(20 - 210, 100 - 280, 420, 560);

    string? SaveSharedPicture()
    {
        var pic = gameObject.scene.engine.CopyScreenLayer(NewspaperLayerRect);
        if (pic is null) return null;
        string name = "runaway-" + Clock.UtcNow.ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        return Platform.SavePicture(pic, name);
    }

    void ShowShareSaved(string? path)
    {
        if (m_goShareSaved is null) return;
        m_goShareSaved.SetActive(true);
        m_goBtnOpenPictures.SetActive(path != null);
        m_uiLabelShareSaved.text = path is null ? Text("ShareSaveFailed")
            : string.Format(CultureInfo.InvariantCulture, Text("SharePictureSaved"), BreakPath(Platform.PictureFolder));
        CShownMarks.Of(gameObject.scene)?.Mark("share saved");
    }

    public void HideShareSaved() => m_goShareSaved.SetActive(false);

    /// <summary>The pictures' folder in the file manager; where there is none to open it, its path to open by hand.</summary>
    void OpenPictures()
    {
        if (!Platform.OpenPictureFolder()) CUIToastManager.CouldNotOpen(gameObject.scene, Platform.PictureFolder);
    }

    /// <summary>A long folder path broken after its separators, so it fits the notice.</summary>
    public static string BreakPath(string path, int width = 34) => CUIToastManager.BreakAddress(path, width);

    /// <summary>Puts the coin display back and takes the page away, also when the screen is
    /// left or opened again while the page is up.</summary>
    void EndShare()
    {
        StopCoroutine("ShareDisplay");
        if (!m_bSharing) return;
        m_bSharing = false;
        m_uiLabelCoin.transform.localPosition = m_vecLabelCoin;
        m_uiSpriteCoin.transform.localPosition = m_vecSpriteCoin;
        m_goNewspaper.SetActive(false);
    }

    public override void OnDisable()
    {
        EndShare();
        HideShareSaved();
    }

    public void SetNewspaper()
    {
        int c = m_nRunCharacter;
        string nnnn = Digits(c, "0000");
        m_uiTexCapture.picture = m_texFinish;
        m_uiSpriteNewspaper.spriteName = "sprite_cutin_" + nnnn;
        string name = Text("charactername_" + nnnn);
        SetLine(0, CLanguageManager.Fill(Text("NewspaperHeadline"), name));
        SetLine(1, Digits(m_nRunScore, "0") + Text("Newspaper_000"));
        SetLine(2, Text("Newspaper_001"));
        SetLine(3, Text("Newspaper_002") + name);
        SetLine(4, Text("ModeTitle" + Digits(CUserInfo.GetGameLevel(), "00")));
        m_uiSpriteNewspaperAds.spriteName = CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_KOREAN ? "sprite_newspager_ads_kr" : "sprite_newspager_ads";
        m_bInitNewspaper = true;
    }

    void SetLine(int i, string s)
    {
        if (m_uiLabelNewspager[i] is { } l) l.text = s;
    }

    /// <summary>The share reward, once per channel.</summary>
    public void FinishShare(int nShareType)
    {
        if (nShareType is not (0 or 1) || CUserInfo.IsRewardPost(nShareType)) return;
        CUserInfo.SetRewardPost(nShareType, true);
        AddCoin(100);
    }
}
