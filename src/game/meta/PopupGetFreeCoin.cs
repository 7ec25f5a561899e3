using System.Globalization;

namespace Jellimo.Game;

/// <summary>Pays a coin reward with a show: the coins burst out, then fly one by one into the coin counter, each
/// paying its share as it lands. The shares add up to exactly <see cref="m_giveCoin"/>, and whatever is still owed
/// is paid when the popup is skipped (the back key or a tap), closed or destroyed before the last coin lands. The
/// payments follow the popup's own clock, not the coins' motion, so stopping the motion loses nothing.</summary>
public sealed class PopupGetFreeCoin : PopupCommon, IAnimationEventReceiver
{
    public const string StateCoins = "FreeCoinsMove2";
    public const string StateCoin = "FreeCoinMove";
    public const string EventStart = "PlayFreeCoinStart";
    public const string EventEnd = "PlayFreeCoinEnd";
    public const float FlySeconds = 0.5f;
    private const string PayRoutine = "PayCoins";

    /// <summary>Coins to pay; callers set it right after opening.</summary>
    public int m_giveCoin = 100;

    /// <summary>The coins that fly one by one; when empty, <see cref="m_coin"/> flies alone.</summary>
    public List<RectLayout> m_coins = [];
    public RectLayout? m_coin;
    public float m_flyDelay = 0.1f;

    /// <summary>The size a coin takes on its way.</summary>
    public Vector2 m_sizeDelta = new(40, 40);

    /// <summary>Where the coins fly to: the coin counter.</summary>
    public Transform? m_endPoint;
    public AnimatorCallback? m_animatorCallback;
    public IText? m_textCoin;
    public AudioClip? m_audioFreeCoinStart, m_audioFreeCoinEnd;

    private Action? m_callback;
    private int m_paid;
    private bool m_isDone;

    /// <summary>Coins paid so far.</summary>
    public int Paid => m_paid;

    public void SetCallback(Action? callback) => m_callback = callback;

    protected override void OnStart()
    {
        base.OnStart();
        SetTextCoin();
        var flying = m_coins.Count > 0;
        var state = flying ? StateCoins : StateCoin;
        // Without its show the reward is paid at once rather than lost behind a popup that never closes.
        if (!m_animatorCallback.Exists() || m_animatorCallback!.Get<Animator>() is not { } animator || !animator.HasState(state)
            || !flying && !m_coin.Exists())
        {
            Finish();
            return;
        }
        m_animatorCallback.Play(state, () =>
        {
            animator.Enabled = false;
            StartRoutine(PayRoutine, Fly(flying ? m_coins : [m_coin!]));
        });
    }

    /// <summary>The share of coin <paramref name="i"/> of <paramref name="n"/>: the shares differ by one at most and add
    /// up to the whole.</summary>
    public static int Share(int total, int i, int n) => (int)((long)total * (i + 1) / n - (long)total * i / n);

    private IEnumerator<Wait> Fly(List<RectLayout> coins)
    {
        var n = coins.Count;
        for (var i = 0; i < n; i++)
        {
            var coin = coins[i];
            if (!coin.Exists() || !m_endPoint.Exists()) continue;
            var delay = m_flyDelay * i;
            coin.Transform.Move(m_endPoint!.Position, FlySeconds).Ease(Ease.InOutBack).Delay(delay);
            coin.SizeTo(m_sizeDelta, FlySeconds).Delay(delay);
        }
        var clock = 0f;
        for (var i = 0; i < n; i++)
        {
            var arrival = m_flyDelay * i + FlySeconds;
            if (arrival > clock) yield return Wait.Seconds(arrival - clock);
            clock = Math.Max(clock, arrival);
            Land(coins[i], Share(m_giveCoin, i, n));
        }
        // A single coin closes on landing; a flight of coins after the last one's delay.
        if (n > 1)
        {
            var end = m_flyDelay * n + FlySeconds;
            if (end > clock) yield return Wait.Seconds(end - clock);
        }
        Finish();
    }

    private void Land(RectLayout coin, int share)
    {
        PlayFreeCoinEnd();
        Pay(share);
        if (coin.Exists()) coin.Node.SetActive(false);
    }

    private void Pay(int coins)
    {
        coins = Math.Min(coins, m_giveCoin - m_paid);
        if (coins <= 0 || Static.Existing is not { } state) return;
        m_paid += coins;
        state.s_coinCount += coins;
        state.SaveUserData();
        SetTextCoin();
    }

    /// <summary>Pays what is still owed, tells the caller and closes; only the first call does anything. The back key
    /// and a tap on the popup skip the show this way.</summary>
    public void Finish()
    {
        if (m_isDone) return;
        m_isDone = true;
        StopRoutine(PayRoutine);
        Pay(m_giveCoin - m_paid);
        m_callback?.Invoke();
        Close(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_isDone) return;
        m_isDone = true;
        Pay(m_giveCoin - m_paid);
        m_callback?.Invoke();
    }

    private void SetTextCoin()
    {
        if (m_textCoin != null && Static.Existing is { } state)
            m_textCoin.Text = state.s_coinCount.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayFreeCoinStart() => Play(m_audioFreeCoinStart);

    public void PlayFreeCoinEnd() => Play(m_audioFreeCoinEnd);

    private static void Play(AudioClip? clip)
    {
        if (clip != null) FxManager.Existing?.PlayFx(clip, 1);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == EventStart) PlayFreeCoinStart();
        else if (name == EventEnd) PlayFreeCoinEnd();
    }
}
