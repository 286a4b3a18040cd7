using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The games service's sign-in, as far as the start-up needs it.</summary>
public interface IGamesSignIn
{
    /// <summary>Starts a sign-in; <paramref name="answer"/> is called on the main thread with the result,
    /// or never when the service does not answer.</summary>
    void SignIn(Action<bool> answer);
}

/// <summary>No games service on this build: a sign-in fails at once, as without a network.</summary>
public sealed class OfflineSignIn : IGamesSignIn
{
    public void SignIn(Action<bool> answer) => answer(false);
}

/// <summary>Stand-in for the games service until it comes: only the sign-in and its answer.</summary>
public sealed class CSocialManager : Component
{
    public IGamesSignIn m_signIn = new OfflineSignIn();

    public override void Awake() => ButtonActions.Of(gameObject.scene).Register(ButtonAction.SignIn, this, _ => GPGLogin(false));

    /// <summary>Signs in; the result goes to the run controller's ReceiveLogin with <paramref name="bInit"/>.</summary>
    public void GPGLogin(bool bInit)
    {
        m_signIn.SignIn(ok =>
        {
            if (ok)
            {
                CSystemConfig.SetOldRank(CSystemConfig.GetNowRank());
                CSystemConfig.SetOldEasyRank(CSystemConfig.GetNowEasyRank());
                CSystemConfig.SetOldSponsorRank(CSystemConfig.GetNowSponsorRank());
                CSystemConfig.SetGamePlayLogin(true);
            }
            gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>()?.ReceiveLogin(ok, bInit);
        });
    }

    public void SignOut() => CSystemConfig.SetGamePlayLogin(false);

    /// <summary>Scores reported to a board, as (board, score); the games service sends them on when it comes.</summary>
    public readonly List<(int board, int score)> m_listReported = new();

    public void ReportScore(int nIndex, int nScore) => m_listReported.Add((nIndex, nScore));

    /// <summary>The coupon server is not reached by this build yet: the answer, a second later as
    /// after a request, is the transport error.</summary>
    public void RequestCoupon(string strCoupon) => StartCoroutine("WaitForWebPacket", CouponAnswer());

    System.Collections.IEnumerator CouponAnswer()
    {
        yield return new WaitForSecondsRealtime(1f);
        gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>()?.ShowNotice("알수없는 오류입니다 : no coupon server in this build", 0);
    }
}
