/*
 * Plays a short bonus banner whose look depends on the kind of reward. Create builds the whole
 * hierarchy inactive and hands over the tween engine, which must be there before the first Show.
 * Show stores the kind, lets UpdateVisuals pick icon, stripe and label, and then either builds the
 * slide sequence (first call) or restarts the kept one. The sequence moves only the x of Back1,
 * Back2, Back3 and Front1, and its last step deactivates the banner. Separately from it, Update
 * moves Back4 to Back8 in an endless leftward loop.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// The banner played over the screen when the player gets a bonus: bands slide in from the sides, a label and an
/// icon name the bonus, small items drift across, and after 2 s the bands slide out and the banner hides itself.
/// Every <see cref="Show"/> restarts it with the new kind.
/// </summary>
public sealed class BonusEffectSplashScreenWindowHandler : Component, ILootBoxBanner
{
    /// <summary>
    /// Chooses the icon, stripe and text term in UpdateVisuals, so a new kind needs an arm in the
    /// switch there. Unknown is also what the current kind reads before the first Show.
    /// </summary>
    public enum RewardType
    {
        Unknown = 0,
        Earnings = 1,
        LootBox = 2,
        FlySpeed = 3,
        SoftCurrency = 4,
        HardCurrency = 5,
    }

    /// <summary>Just outside the screen on either side, in local units.</summary>
    private const float OutsideXcoordinate = 1500.0f;

    private TweenEngine _tweens = null!;
    /// <summary>
    /// The resting x of each sliding band, read once from the built layout on the first Show: -40,
    /// 30, 0 and 0 with the values the constructor uses.
    /// </summary>
    private float _back1DefaultX;
    private float _back2DefaultX;
    private float _back3DefaultX;
    private float _front1DefaultX;
    /// <summary>
    /// Null until the first Show, which makes it the mark for whether the resting places have been
    /// read. Afterwards the same sequence is kept and replayed.
    /// </summary>
    private Sequence? _tweenSequence;
    private RewardType _currentRewardType;

    public GameObject Back1 { get; }

    public GameObject Back2 { get; }

    public GameObject Back3 { get; }

    public GameObject Back4 { get; }

    public GameObject Back5 { get; }

    public GameObject Back6 { get; }

    public GameObject Back7 { get; }

    public GameObject Back8 { get; }

    public GameObject Front1 { get; }

    /// <summary>
    /// The four icons share one spot at the left of Front1, so UpdateVisuals has to leave no more
    /// than one of them active.
    /// </summary>
    public GameObject IconCoin { get; }

    public GameObject IconLootBox { get; }

    public GameObject IconFlySpeed { get; }

    public GameObject IconHardCurrency { get; }

    public GameObject StripeType1 { get; }

    public GameObject StripeType2 { get; }

    public Localize LabelLocalize { get; }

    /// <summary>Drift speed of the small items, in local units per second.</summary>
    public float LittleFlyingItemsSpeed { get; set; } = 5000f;

    public RewardType CurrentRewardType => _currentRewardType;

    /// <summary>
    /// The multiplier a boost banner announces ("x2.50"), the one the HUD shows once the boost runs; the label's
    /// MULTIPLIER parameter. Null or an empty answer leaves the parameter empty.
    /// </summary>
    public Func<RewardType, string?> MultiplierText { get; }

    /// <summary>Builds the banner, hidden, on <paramref name="canvas"/>.</summary>
    public static BonusEffectSplashScreenWindowHandler Create(GameObject canvas, Func<string, Sprite?> icon, TweenEngine tweens,
        Func<RewardType, string?> multiplierText)
    {
        var root = UiFactory.Element(canvas, "BonusEffectSplash").At(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(540f, 220f));
        // Deactivated before the component is added and the children are built, so nothing shows
        // until Show activates the root.
        root.GameObject.SetActive(false);
        var handler = root.GameObject.AddComponent(new BonusEffectSplashScreenWindowHandler(root, icon, multiplierText));
        handler.Construct(tweens);
        return handler;
    }

    private BonusEffectSplashScreenWindowHandler(RectTransform root, Func<string, Sprite?> icon, Func<RewardType, string?> multiplierText)
    {
        MultiplierText = multiplierText;
        GameObject Band(string name, Color color, float y, float height, float x)
        {
            var band = UiFactory.Panel(root.GameObject, name, color, 24f).At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(820f, height));
            // The banner lies over the screen during play, so its bands must not catch input meant
            // for what is below.
            band.RaycastTarget = false;
            return band.GameObject;
        }

        // The purple bands peek out above and below the orange one.
        Back1 = Band("Back1", Color.FromHex("#6C4FD8"), 62f, 64f, -40f);
        Back2 = Band("Back2", Color.FromHex("#8E6CFF"), -62f, 64f, 30f);
        // Covers y from -70 to 70, while Back1 covers 30 to 94 and Back2 covers -94 to -30, so 24
        // units of each purple band stick out.
        Back3 = Band("Back3", Color.FromHex("#FFB13D"), 0f, 140f, 0f);
        GameObject Drift(string name, float y, float x)
        {
            var item = UiFactory.Icon(root.GameObject, name, icon("Icon_LevelStar")).At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(34f, 34f));
            return item.GameObject;
        }

        // The starting x values lie 600 apart, from 300 to 2700, so the items cross one after
        // another instead of in a clump. Values above 1500 start beyond the right edge and drift
        // in later.
        Back4 = Drift("Back4", 90f, 300f);
        Back5 = Drift("Back5", -90f, 900f);
        Back6 = Drift("Back6", 70f, 1500f);
        Back7 = Drift("Back7", -70f, 2100f);
        Back8 = Drift("Back8", 100f, 2700f);
        Front1 = UiFactory.Element(root.GameObject, "Front1").At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 130f)).GameObject;
        StripeType1 = UiFactory.Panel(Front1, "StripeType1", new Color(1f, 1f, 1f, 0.2f), 20f).Fill(10f, 8f, 10f, 8f).GameObject;
        StripeType2 = UiFactory.Panel(Front1, "StripeType2", new Color(1f, 0.96f, 0.85f, 0.35f), 20f).Fill(10f, 8f, 10f, 8f).GameObject;
        GameObject BannerIcon(string name, string sprite) =>
            UiFactory.Icon(Front1, name, icon(sprite)).At(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f)).GameObject;
        IconCoin = BannerIcon("IconCoin", "Icon_Money");
        IconLootBox = BannerIcon("IconLootBox", "Icon_LevelStar");
        IconFlySpeed = BannerIcon("IconFlySpeed", "Icon_IncomeUpgrade");
        IconHardCurrency = BannerIcon("IconHardCurrency", "Icon_HardCurrency");
        var label = UiFactory.Label(Front1, "Label", "", 52f, UiStyle.TextLight, style: FontStyle.Bold).Fill(150f, 10f, 20f, 10f);
        label.OutlineColor = new Color(0.2f, 0.1f, 0.35f, 1f);
        label.OutlineWidth = 3f;
        LabelLocalize = label.GameObject.AddComponent<Localize>();
    }

    public void Construct(TweenEngine tweens) => _tweens = tweens;

    void ILootBoxBanner.ShowLootBoxBanner() => Show(RewardType.LootBox);

    public void Show(RewardType rewardType)
    {
        // Stored before UpdateVisuals runs, because that method reads the field and takes no
        // argument.
        _currentRewardType = rewardType;
        UpdateVisuals();
        // Resting places are read on the first call only. On a later call the bands may be in
        // mid-slide or parked outside, and reading them again would save those positions as the
        // places to stop at.
        if (_tweenSequence != null)
        {
            RestartAnimation();
        }
        else
        {
            SaveDefaultPositions();
            InitAnimations();
        }

        // Comes last so that the bands are already parked or rewound when the banner appears. It
        // also undoes the deactivation at the end of the previous run.
        GameObject.SetActive(true);
    }

    private void UpdateVisuals()
    {
        // Everything is switched off first, since the icon and stripe of the previous kind would
        // otherwise stay lit beside the new ones.
        IconCoin.SetActive(false);
        IconLootBox.SetActive(false);
        IconFlySpeed.SetActive(false);
        IconHardCurrency.SetActive(false);
        StripeType1.SetActive(false);
        StripeType2.SetActive(false);
        // Earnings and SoftCurrency share the coin and the first stripe and differ only in their
        // text. Unknown and undefined values fall to the last arm, whose three nulls are caught by
        // the check below.
        var (icon, stripe, term) = _currentRewardType switch
        {
            RewardType.Earnings => (IconCoin, StripeType1, "EarningsSplash"),
            RewardType.LootBox => (IconLootBox, StripeType2, "BonusLootBoxSplash"),
            RewardType.FlySpeed => (IconFlySpeed, StripeType1, "Speedx2Splash"),
            RewardType.SoftCurrency => (IconCoin, StripeType1, "Splash_SoftCurrency"),
            RewardType.HardCurrency => (IconHardCurrency, StripeType2, "Splash_HardCurrency"),
            _ => ((GameObject?)null, (GameObject?)null, (string?)null),
        };
        if (icon == null || stripe == null || term == null)
        {
            Log.Error("Trying to lunch splash animation with unknown type.");
            return;
        }

        icon.SetActive(true);
        stripe.SetActive(true);
        // The parameter goes in before the term, so the new text is resolved with this kind's
        // multiplier and not with the one left from the previous banner.
        LabelLocalize.SetParameterValue("MULTIPLIER", MultiplierText(_currentRewardType) ?? "", localize: false);
        LabelLocalize.SetTerm(term);
    }

    /// <summary>Keeps the resting places set in the scene, then parks the bands outside the screen.</summary>
    private void SaveDefaultPositions()
    {
        // All four reads must come before the parking calls below, which overwrite the same x
        // values.
        _back1DefaultX = Back1.Transform.LocalPosition.X;
        _back2DefaultX = Back2.Transform.LocalPosition.X;
        _back3DefaultX = Back3.Transform.LocalPosition.X;
        _front1DefaultX = Front1.Transform.LocalPosition.X;
        SetXpositionOutsideScreen(Back1, startFromRight: false);
        SetXpositionOutsideScreen(Back2, startFromRight: false);
        SetXpositionOutsideScreen(Front1, startFromRight: false);
        SetXpositionOutsideScreen(Back3, startFromRight: true);
    }

    private void InitAnimations()
    {
        _tweenSequence?.Kill();
        var banner = GameObject;
        // Append waits for everything before it, and Join starts together with the latest Append.
        // The slide in lasts as long as its slowest part, Back2 with 1.0 s, and so does the slide
        // out, which puts the callback at 2.0 s. Changing either of Back2's durations therefore
        // moves the whole timing. Auto-kill is off because Show replays this same sequence.
        _tweenSequence = _tweens.Sequence()
            .Append(Slide(Back1, _back1DefaultX, 0.8f, EaseType.OutQuint))
            .Join(Slide(Back2, _back2DefaultX, 1.0f, EaseType.OutQuint))
            .Join(Slide(Back3, _back3DefaultX, 0.9f, EaseType.OutQuint))
            .Join(Slide(Front1, _front1DefaultX, 0.7f, EaseType.OutQuint))
            .Append(Slide(Back1, -OutsideXcoordinate, 0.8f, EaseType.InQuint))
            .Join(Slide(Back2, -OutsideXcoordinate, 1.0f, EaseType.InQuint))
            .Join(Slide(Back3, OutsideXcoordinate, 0.9f, EaseType.InQuint))
            // The label and its icon leave with the orange band they sit on, never before it: an empty band
            // crossing the screen says nothing.
            .Join(Slide(Front1, OutsideXcoordinate, 0.9f, EaseType.InQuint))
            .AppendCallback(() => banner.SetActive(false))
            .SetAutoKill(false);
    }

    private void RestartAnimation()
    {
        if (_tweenSequence == null)
        {
            Log.Warning("_tweenSequence == null when trying to RestartAnimation in BonusEffectSplashScreenWindowHandler");
            return;
        }

        _tweenSequence.Restart();
    }

    /// <summary>
    /// The target x is an absolute local position, not an offset, which is why the resting places
    /// have to be saved before the sequence is built.
    /// </summary>
    private Tweener<float> Slide(GameObject band, float x, float duration, EaseType ease) =>
        _tweens.LocalMoveX(band.Transform, x, duration).SetEase(ease);

    private static void SetXpositionOutsideScreen(GameObject band, bool startFromRight)
    {
        var p = band.Transform.LocalPosition;
        // Only x changes, so each band keeps the height it was laid out at.
        band.Transform.LocalPosition = p with { X = startFromRight ? OutsideXcoordinate : -OutsideXcoordinate };
    }

    protected override void Update()
    {
        // Scaling by the frame time keeps the drift independent of the frame rate. The factors 0.9
        // to 1.3 give each item its own speed, 4500 to 6500 units per second by default, so their
        // spacing keeps changing.
        var dt = (float)Clock.DeltaTime;
        MoveXposition(Back4, 0.9f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back5, 1.0f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back6, 1.1f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back7, 1.2f * LittleFlyingItemsSpeed, dt);
        MoveXposition(Back8, 1.3f * LittleFlyingItemsSpeed, dt);
    }

    /// <summary>Drifts left; past the left edge it comes back in from the right, between 1500 and 3000.</summary>
    internal static void MoveXposition(GameObject item, float speed, float deltaTime)
    {
        var p = item.Transform.LocalPosition;
        var x = p.X - (deltaTime * speed);
        if (!float.IsFinite(x))
        {
            // An endless speed would loop for ever below; the item simply re-enters.
            x = OutsideXcoordinate;
        }
        else if (x < -OutsideXcoordinate)
        {
            // Adding whole steps of 1500 keeps the overshoot instead of snapping to one point:
            // -1600 becomes -100, then 1400, then 2900. The loop stops at the first value of at
            // least 1500, so the item re-enters from beyond the right edge.
            while (x < OutsideXcoordinate)
            {
                x += OutsideXcoordinate;
            }
        }

        item.Transform.LocalPosition = p with { X = x };
    }
}
