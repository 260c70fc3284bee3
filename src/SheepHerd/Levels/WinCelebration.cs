using System.Globalization;
using System.Numerics;
using Kestra.Core;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace SheepHerd.Levels;

/// <summary>
/// A short celebration as the win card opens, on real time (whatever the time scale): the card pops
/// (grows past its size and settles), then the coins earned fly one after another from the reward to
/// the card's coin counter, which counts up as each lands.
/// </summary>
public sealed class WinCelebration : Component
{
    public const float PopTime = 0.3f;
    public const float FlightTime = 0.6f;
    public const float Stagger = 0.1f;

    public ORV_GamePlay? Game;
    public SceneObject? Card;
    public UiText? Total;
    public Vector2 From, To;
    public SceneObject[] Coins = Array.Empty<SceneObject>();

    float _t;
    int _start, _end, _landed;

    public bool Done => _t >= PopTime + Stagger * Coins.Length + FlightTime;

    protected override void OnEnabled()
    {
        _t = 0f;
        _landed = 0;
        _end = SaveData.Instance?.Coins ?? 0;
        _start = Math.Max(0, _end - Math.Max(0, Game?.rewardAmount ?? 0));
        if (Total != null) Total.Text = _start.ToString(CultureInfo.InvariantCulture);
        foreach (var c in Coins) c.SetActive(false);
        Step(0f);
    }

    protected override void OnDisabled()
    {
        if (Card != null) Card.Transform.LocalScale = Vector3.One;
    }

    protected override void OnFrame() => Step(GameTime.RealDelta);

    void Step(float dt)
    {
        if (Done) return;
        _t += dt;
        if (Card != null) Card.Transform.LocalScale = new Vector3(Pop(_t), Pop(_t), 1f);
        int landed = 0;
        for (int i = 0; i < Coins.Length; i++)
        {
            float u = (_t - PopTime - Stagger * i) / FlightTime;
            var coin = Coins[i];
            bool flying = u > 0f && u < 1f;
            if (coin.ActiveSelf != flying) coin.SetActive(flying);
            if (u >= 1f) landed++;
            if (!flying) continue;
            // An arc above the straight line, easing in towards the counter.
            float e = u * u * (3f - 2f * u);
            var lift = new Vector2(0f, 160f * 4f * e * (1f - e));
            var r = coin.Get<UiRect>();
            if (r != null) r.AnchoredPosition = Vector2.Lerp(From, To, e) + lift;
        }
        if (landed != _landed && Total != null)
        {
            _landed = landed;
            int shown = Coins.Length == 0 ? _end : _start + (_end - _start) * landed / Coins.Length;
            Total.Text = shown.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The card's scale: from 0.7 past 1.08 back to 1 over <see cref="PopTime"/>.</summary>
    public static float Pop(float t)
    {
        if (t >= PopTime) return 1f;
        float peak = PopTime * 0.66f;
        return t < peak ? 0.7f + (1.08f - 0.7f) * (t / peak) : 1.08f + (1f - 1.08f) * ((t - peak) / (PopTime - peak));
    }
}
