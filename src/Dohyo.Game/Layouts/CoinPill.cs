using System.Globalization;
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Audio;
using Dohyo.Game.Economy;
using Dohyo.Game.Session;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The purse on the menu's top bar. Its label is the coin manager's first label; whenever the session store's
/// coin count changes afterwards (a rewarded ad, a bought fighter's refresh from another screen), the purse follows,
/// so it never shows more than the player has. A rise chimes and makes the coin jump.
/// </summary>
public sealed class CoinPill : Component
{
    public Label? Label;

    /// <summary>The coin icon that jumps on a rise.</summary>
    public UiRect? Icon;

    public UiSounds? Sounds;

    private const float PopSeconds = 0.45f;

    private int _known = int.MinValue;
    private int _shownValue = int.MinValue;
    private float _pop;
    private Vector2 _iconSize;

    protected override void Start()
    {
        _iconSize = Icon?.SizeDelta ?? Vector2.Zero;
        _known = UserInfoManager.instance?.userTotalCoins ?? 0;
    }

    protected override void Update()
    {
        var store = UserInfoManager.instance;
        if (store is not null && store.userTotalCoins != _known)
        {
            _known = store.userTotalCoins;
            if (!Label.IsMissing())
            {
                Label.Text = CoinText.Of(_known);
            }
        }

        // whoever wrote the label (the coin manager's refresh, a claim), a higher figure is coins gained; the
        // first frame only notes what the scene opened with
        var shown = Shown();
        if (shown > _shownValue && _shownValue != int.MinValue)
        {
            Sounds?.PlayCoin();
            _pop = PopSeconds;
        }

        _shownValue = shown;
        if (_pop > 0f && Icon is not null)
        {
            _pop = MathF.Max(0f, _pop - Context.Time.UnscaledDeltaTime);
            var t = _pop / PopSeconds;
            Icon.SizeDelta = _iconSize * (1f + (0.35f * MathF.Sin(t * MathF.PI)));
        }
    }

    private int Shown() => !Label.IsMissing() && int.TryParse(Label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : _shownValue;
}
