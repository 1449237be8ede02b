/*
 * Celebrates a newly reached creature level with a timed scene inside a popup card. Create builds
 * the views, Construct then stores the collaborators and records the resting positions, scales and
 * colours, and only after that may OpenWidow be called. Each opening runs Init, where FillContent
 * loads the creatures and statistics and BuildScene resets the views and queues the animation,
 * before the window itself opens. The recorded resting values are what let an interrupted scene be
 * replayed from a clean start. The flash fades run beside the main sequence, so they are tracked
 * and stopped separately.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Presentation;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>
/// Opens when a merge makes a creature of a level never reached before: two creatures of the level below collide,
/// a flash bursts, the new creature pops in with its statistics and a frozen look at the level after it, and
/// then the buttons appear.
/// </summary>
public sealed class NewMaxLevelGameItemReachedWindowHandler : PopupWindow
{
    public const float MergeMoveSeconds = 0.72f;
    public const float PopInSeconds = 0.6f;
    /// <summary>
    /// Multiplies the recorded scale: a flash 50 across at scale 1 grows to 400.
    /// </summary>
    public const float ExplosionGrowth = 8f;
    /// <summary>
    /// Time each flash takes to grow and to fade, in the order Explosion1 to Explosion3. The
    /// longest equals PopInSeconds, so the flash step fits the new creature's pop-in and the total
    /// stays 0.72 + 3 * 0.6 = 2.52 seconds.
    /// </summary>
    private static readonly float[] ExplosionSeconds = [0.2f, 0.4f, 0.6f];

    /// <summary>The whole scene: merge, flash with the new creature, statistics, buttons.</summary>
    public const float SceneSeconds = MergeMoveSeconds + PopInSeconds + PopInSeconds + PopInSeconds;

    private Collaborators _deps = null!;
    private int _gameItemLevelOpened = 3;
    /// <summary>
    /// Kept after it has finished, which is why IsScenePlaying also asks whether it is complete.
    /// </summary>
    private Sequence? _scene;
    /// <summary>
    /// Fades started from inside a callback and not part of _scene, so killing the scene does not
    /// stop them; ResetExplosions does.
    /// </summary>
    private readonly List<Tween> _fades = [];
    /// <summary>
    /// The resting values from here to _nextScale are read from the built views by Construct, so a
    /// layout change in the constructor needs no second edit here.
    /// </summary>
    private Vector2 _item1Position;
    private Vector2 _item2Position;
    private Vector2[] _explosionScales = [];
    private Color[] _explosionColors = [];
    private Vector2 _statsScale;
    private Vector2 _resultScale;
    private Vector2 _nextScale;

    public Text NameText { get; }

    public Localize NameLocalize { get; }

    public Localize LevelText { get; }

    public GameObject MainContentRoot { get; }

    public GameObject StatsPanelRoot { get; }

    public GameObject Particles1 { get; }

    public GameObject Particles2 { get; }

    public Image Explosion1 { get; }

    public Image Explosion2 { get; }

    public Image Explosion3 { get; }

    public GameObject CloseButton1 { get; }

    public GameObject CloseButton2 { get; }

    public GameObject ShareButton { get; }

    public Slider SpeedSlider { get; }

    public Slider EarningsSlider { get; }

    public GameObject RootGameItem1 { get; }

    public GameObject RootGameItem2 { get; }

    public GameObject RootGameItemResult { get; }

    public GameObject RootGameItemNext { get; }

    public UiCreatureView GameItem1View { get; }

    public UiCreatureView GameItem2View { get; }

    public UiCreatureView GameItemResultView { get; }

    public UiCreatureView GameItemNextView { get; }

    /// <summary>
    /// Posts the game to the player's social feed (SocialShareManager.ShareWithFriends). Optional by design: a
    /// platform without a social network gives none, and the share button then stays hidden rather than doing nothing.
    /// </summary>
    public Action? ShareWithFriends { get; private set; }

    /// <summary>The new highest level shown.</summary>
    public int GameItemLevelOpened => _gameItemLevelOpened;

    /// <summary>True while the merge scene plays.</summary>
    public bool IsScenePlaying => _scene is { IsActive: true, IsComplete: false };

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static NewMaxLevelGameItemReachedWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources, TweenEngine tweens)
    {
        var root = PopupViews.Root(popupWindowsParent, "NewMaxLevelGameItemReachedWindow");
        // The constructor fills root with views before the component is attached. Construct must
        // still follow, since Init reads _deps.
        return root.AddComponent(new NewMaxLevelGameItemReachedWindowHandler(root, resources, tweens));
    }

    private NewMaxLevelGameItemReachedWindowHandler(GameObject root, ResourcesManager resources, TweenEngine tweens)
    {
        var card = PopupViews.Card(root, "NewKorrin_Title", new Vector2(490f, 760f));

        // The merge: two creatures meet in the middle, the flash, the new one.
        var content = UiFactory.Element(card, "MainContentRoot").TopBand(80f, 320f);
        MainContentRoot = content.GameObject;
        Particles1 = CelebrationViews.Sunburst(content.GameObject, "Particles1", 290f, tweens, 12);
        GameItem1View = CelebrationViews.CreatureSlot(content.GameObject, "RootGameItem1", new Vector2(-140f, 0f), 170f);
        GameItem2View = CelebrationViews.CreatureSlot(content.GameObject, "RootGameItem2", new Vector2(140f, 0f), 170f);
        // The scene moves and hides the slot around the creature, the view's parent, while the
        // view only shows the creature.
        RootGameItem1 = GameItem1View.GameObject.Parent!;
        RootGameItem2 = GameItem2View.GameObject.Parent!;
        var flash = resources.GetSpriteForGameItem("MergeFlash_A");
        Explosion1 = Explosion(content.GameObject, "Explosion1", flash, new Color(1f, 0.95f, 0.7f, 1f));
        // Falls back to the first flash picture when the second is missing; if both are missing,
        // Explosion draws a disc instead.
        Explosion2 = Explosion(content.GameObject, "Explosion2", resources.GetSpriteForGameItem("MergeFlash_B") ?? flash, new Color(1f, 0.83f, 0.3f, 0.9f));
        Explosion3 = Explosion(content.GameObject, "Explosion3", flash, new Color(1f, 1f, 1f, 0.7f));
        GameItemResultView = CelebrationViews.CreatureSlot(content.GameObject, "RootGameItemResult", new Vector2(0f, 0f), 250f);
        RootGameItemResult = GameItemResultView.GameObject.Parent!;
        Particles2 = CelebrationViews.Sparkles(content.GameObject, "Particles2", 130f, tweens);

        // Name, level, speed and earnings, and a frozen look at the next level.
        var stats = UiFactory.Element(card, "StatsPanelRoot").TopBand(408f, 210f, 30f, 30f);
        StatsPanelRoot = stats.GameObject;
        var left = UiFactory.Element(stats.GameObject, "Info").Fill(0f, 0f, 150f, 0f);
        NameText = UiFactory.Label(left.GameObject, "NameText", "", 38f, UiStyle.HeaderColor, HorizontalAlignment.Left, FontStyle.Bold).TopBand(0f, 48f);
        // Sits on the same object as NameText, which stays empty until FillContent sets the
        // creature's term.
        NameLocalize = NameText.GameObject.AddComponent<Localize>();
        var level = UiFactory.Label(left.GameObject, "LevelText", LevelUpWindowHandler.LevelTerm, 24f, UiStyle.TextMuted, HorizontalAlignment.Left, FontStyle.Bold).TopBand(48f, 30f);
        LevelText = PopupViews.Localized(level, LevelUpWindowHandler.LevelTerm);
        SpeedSlider = CelebrationViews.StatBar(left.GameObject, "Shop_Speed", 90f, UiStyle.ButtonBlue);
        EarningsSlider = CelebrationViews.StatBar(left.GameObject, "Shop_Earnings", 146f, UiStyle.ButtonGreen);

        var next = UiFactory.Panel(stats.GameObject, "RootGameItemNext", UiStyle.TrackColor, UiStyle.CardRadius).At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(136f, 190f));
        next.RaycastTarget = false;
        UiFactory.Label(next.GameObject, "Caption", "", 20f, UiStyle.TextMuted, style: FontStyle.Bold).TopBand(8f, 24f).WithTerm("NewKorrin_Next");
        UiFactory.Label(next.GameObject, "Unknown", "???", 22f, UiStyle.TextDark, style: FontStyle.Bold).BottomBand(10f, 26f);
        GameItemNextView = CelebrationViews.CreatureSlot(next.GameObject, "CreatureSlot", new Vector2(0f, 0f), 120f);
        // Darkens the creature heavily, so the preview under "???" hints at the next level without
        // showing it plainly.
        GameItemNextView.Tint = new Color(0.16f, 0.11f, 0.3f, 0.85f);
        RootGameItemNext = next.GameObject;

        // Buttons: the big one, the cross in the header, and sharing.
        CloseButton1 = UiFactory.Button(card, "CloseButton1", "", UiStyle.ButtonGreen, 30f, CloseWindow).WithTerm("NewKorrin_Awesome")
            .At(new Vector2(0.5f, 0f), new Vector2(-78f, 34f), new Vector2(250f, 76f)).GameObject;
        // Shares the bottom row with CloseButton1: centred at -78 and 132 with widths 250 and 150,
        // they span -203 to 47 and 57 to 207, a gap of 10.
        ShareButton = UiFactory.Button(card, "ShareButton", "", UiStyle.ButtonBlue, 28f, ShareButtonHandler).WithTerm("NewKorrin_Share")
            .At(new Vector2(0.5f, 0f), new Vector2(132f, 34f), new Vector2(150f, 76f)).GameObject;
        var cross = UiFactory.Button(card, "CloseButton2", "X", new Color(1f, 1f, 1f, 0.2f), 30f, CloseWindow)
            .At(new Vector2(1f, 1f), new Vector2(-14f, -12f), new Vector2(52f, 52f));
        // Half of the 52 side, which rounds the square into a circle.
        cross.GameObject.GetComponent<Image>()!.CornerRadius = 26f;
        CloseButton2 = cross.GameObject;
    }

    /// <summary>What the window works with, given once by <see cref="Construct"/>.</summary>
    /// <param name="ShareWithFriends">The share, or null without a social network.</param>
    internal sealed record Collaborators(
        ConfigsManager ConfigsManager,
        ResourcesManager ResourcesManager,
        AudioManager AudioManager,
        TutorialManager TutorialManager,
        TweenEngine Tweens,
        Action? ShareWithFriends);

    /// <summary>
    /// Must run after Create and before the first Init, while the views still stand as built:
    /// whatever they hold now becomes the start of every later scene.
    /// </summary>
    internal void Construct(Collaborators deps)
    {
        ConstructWindow(deps.AudioManager);
        ShareWithFriends = deps.ShareWithFriends;
        _deps = deps;

        // The scene moves, grows and fades these; every opening starts from them again.
        _item1Position = RootGameItem1.Transform.LocalPosition;
        _item2Position = RootGameItem2.Transform.LocalPosition;
        Image[] explosions = [Explosion1, Explosion2, Explosion3];
        // Both arrays follow the order Explosion1, Explosion2, Explosion3. BuildScene and
        // ResetExplosions index them by position, so the order must match there too.
        _explosionScales = [.. explosions.Select(e => e.Transform.LocalScale)];
        _explosionColors = [.. explosions.Select(e => e.Color)];
        _statsScale = StatsPanelRoot.Transform.LocalScale;
        _resultScale = RootGameItemResult.Transform.LocalScale;
        _nextScale = RootGameItemNext.Transform.LocalScale;
    }

    protected override bool OpensOnTop => true;

    /// <summary>
    /// The tutorial is told from the base window's hidden hook, so neither close button has to
    /// report it.
    /// </summary>
    protected override void OnHidden() => _deps.TutorialManager.NewGameItemMergedWindowClosed();

    /// <summary>
    /// Init goes first so that the views are filled and back in their starting pose before the
    /// window appears. The single int parameter lets the method be added directly to the
    /// controller's request event.
    /// </summary>
    public void OpenWidow(int gameItemLevelOpened)
    {
        Init(gameItemLevelOpened);
        OpenWindow();
    }

    /// <summary>Fills the views for the new highest level and starts the merge scene.</summary>
    public void Init(int gameItemLevelOpened)
    {
        _gameItemLevelOpened = gameItemLevelOpened;
        var items = _deps.ConfigsManager.GetGameItemsDto().GameItems;
        // The result decides whether the preview of the following level takes part in the scene.
        var hasNext = FillContent(items, gameItemLevelOpened);
        BuildScene(hasNext);
    }

    public void ShareButtonHandler() => ShareWithFriends?.Invoke();

    /// <summary>The views for level <paramref name="level"/>; true when a level after it exists to preview.</summary>
    private bool FillContent(List<GameItemDto> items, int level)
    {
        var n = items.Count;
        // Levels count from 1 and the list from 0, and the merge needs a level below, so the valid
        // range is 2 to n. Anything else is logged and the views keep their earlier content.
        if (level - 1 <= 0 || level - 1 >= n)
        {
            Log.Error("Wrong Gameitem level trying to make a popup window on new max level item opened: " + level);
            return level < n;
        }

        // For level 3 this takes items[1], the level 2 creature shown on both sides, and the next
        // line takes items[2].
        var previous = items[level - 2];
        var result = items[level - 1];
        CelebrationViews.ShowCreature(GameItem1View, _deps.ResourcesManager, previous);
        CelebrationViews.ShowCreature(GameItem2View, _deps.ResourcesManager, previous);
        CelebrationViews.ShowCreature(GameItemResultView, _deps.ResourcesManager, result);
        NameLocalize.SetTerm(result.Name);
        LevelText.SetParameterValue("LEVEL", result.Level.ToString(CultureInfo.InvariantCulture));
        // Slowest and fastest are taken over the whole list, so the bar compares this creature
        // with all configured ones.
        var minSpeed = items.Min(i => i.Speed);
        var maxSpeed = items.Max(i => i.Speed);
        SpeedSlider.Value = ShopRules.GetSpeedSliderValue(result.Speed, minSpeed, maxSpeed);
        // The bar shows how far up the level list the creature stands, not an amount of money:
        // level 5 of 20 gives 0.25. The cast avoids integer division, which would give 0 for all
        // but the last level.
        EarningsSlider.Value = (float)level / n;

        if (level < n)
        {
            // items[level] is the creature one level up, in range because level is below n; play:
            // false keeps it still.
            CelebrationViews.ShowCreature(GameItemNextView, _deps.ResourcesManager, items[level], play: false);
            return true;
        }

        RootGameItemNext.SetActive(false);
        return false;
    }

    private void BuildScene(bool hasNext)
    {
        // The old scene has to be dead before the reset below, or its tweens and callbacks could
        // undo it.
        StopScene();
        Image[] explosions = [Explosion1, Explosion2, Explosion3];
        GameObject[] buttons = [CloseButton1, CloseButton2, ShareButton];

        RootGameItemResult.SetActive(false);
        RootGameItemNext.SetActive(false);
        StatsPanelRoot.SetActive(false);
        Particles1.SetActive(false);
        Particles2.SetActive(false);
        foreach (var explosion in explosions)
        {
            explosion.GameObject.SetActive(false);
        }

        foreach (var button in buttons)
        {
            button.SetActive(false);
            // A scene killed during the buttons' pop-in can leave them part-grown.
            button.Transform.LocalScale = Vector2.One;
        }

        RootGameItem1.SetActive(true);
        RootGameItem2.SetActive(true);
        // Likewise, a scene killed during the merge leaves the two creatures somewhere on their
        // way to the middle.
        RootGameItem1.Transform.LocalPosition = _item1Position;
        RootGameItem2.Transform.LocalPosition = _item2Position;
        RootGameItemResult.Transform.LocalScale = _resultScale;
        StatsPanelRoot.Transform.LocalScale = _statsScale;
        RootGameItemNext.Transform.LocalScale = _nextScale;

        // Append starts a new step after the previous one, and Join runs alongside the latest
        // step. The steps end at about 0.72 seconds (merge), 1.32 (flashes and new creature), 1.92
        // (statistics and preview) and 2.52 (buttons).
        var scene = _deps.Tweens.Sequence();
        // InBack draws each creature back a little before it rushes to x = 0, the point where they
        // collide.
        scene.Append(_deps.Tweens.LocalMoveX(RootGameItem1.Transform, 0f, MergeMoveSeconds).SetEase(EaseType.InBack));
        scene.Join(_deps.Tweens.LocalMoveX(RootGameItem2.Transform, 0f, MergeMoveSeconds).SetEase(EaseType.InBack));
        // Runs at the moment of impact: the pair is swapped for the new creature under cover of
        // the flashes.
        scene.AppendCallback(() =>
        {
            RootGameItemResult.SetActive(true);
            Particles1.SetActive(true);
            RootGameItem1.SetActive(false);
            RootGameItem2.SetActive(false);
            // Both are hidden by now, so the jump back to their resting places is not seen.
            RootGameItem1.Transform.LocalPosition = _item1Position;
            RootGameItem2.Transform.LocalPosition = _item2Position;
            for (var i = 0; i < explosions.Length; i++)
            {
                explosions[i].GameObject.SetActive(true);
                // The fades start now and run on their own; noting them in _fades is what allows
                // them to be stopped early.
                _fades.Add(_deps.Tweens.Fade(explosions[i], 0f, ExplosionSeconds[i]));
            }
        });
        for (var i = 0; i < explosions.Length; i++)
        {
            var grow = _deps.Tweens.Scale(explosions[i].Transform, _explosionScales[i] * ExplosionGrowth, ExplosionSeconds[i]);
            // The first growth opens a new step after the impact and the other two join it, so all
            // three start together and end after 0.2, 0.4 and 0.6 seconds.
            if (i == 0)
            {
                scene.Append(grow);
            }
            else
            {
                scene.Join(grow);
            }
        }

        // Joined to the flash step, so the new creature grows while the flashes spread.
        QuorvStaticHelpers.JoinPopInElementToSequence(PopInSeconds, scene, RootGameItemResult);
        scene.AppendCallback(() =>
        {
            StatsPanelRoot.SetActive(true);
            RootGameItemNext.SetActive(hasNext);
            Particles2.SetActive(true);
            // The longest flash has run its 0.6 seconds by this step, so the flashes can be hidden
            // and put back as built.
            ResetExplosions();
        });
        QuorvStaticHelpers.AddPopInElementToSequence(PopInSeconds, scene, StatsPanelRoot);
        // Without a next level the preview stays inactive and gets no pop-in.
        if (hasNext)
        {
            QuorvStaticHelpers.JoinPopInElementToSequence(PopInSeconds, scene, RootGameItemNext);
        }

        scene.AppendCallback(() =>
        {
            CloseButton1.SetActive(true);
            CloseButton2.SetActive(true);
            // Sharing is the one button that depends on a collaborator; the two close buttons
            // appear in every scene.
            ShareButton.SetActive(ShareWithFriends != null);
        });
        PopIn(PopInSeconds, scene, CloseButton1, CloseButton2, ShareButton);
        // Stored so that IsScenePlaying can report on it and the next opening can kill it.
        _scene = scene;
    }

    /// <summary>Stops a scene still running from an earlier opening and puts the flashes back as built.</summary>
    private void StopScene()
    {
        _scene?.Kill();
        _scene = null;
        ResetExplosions();
    }

    /// <summary>
    /// Used both before a new scene and in the middle of a running one, once the flashes are over.
    /// Needs Construct to have run, because the recorded arrays start empty and are indexed here.
    /// </summary>
    private void ResetExplosions()
    {
        // The fades are stopped before the colours are restored; one still running would go on
        // lowering the alpha of the restored colour.
        foreach (var fade in _fades)
        {
            fade.Kill();
        }

        _fades.Clear();
        Image[] explosions = [Explosion1, Explosion2, Explosion3];
        for (var i = 0; i < explosions.Length; i++)
        {
            explosions[i].Transform.LocalScale = _explosionScales[i];
            explosions[i].Color = _explosionColors[i];
            explosions[i].GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Places a flash 50 across in the centre, where the creatures meet. The box size matters to
    /// the fallback too: a radius of 25 is half of it and makes a full circle.
    /// </summary>
    private static Image Explosion(GameObject parent, string name, Sprite? sprite, Color color)
    {
        var image = UiFactory.Icon(parent, name, sprite).At(new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        image.Color = color;
        if (sprite == null)
        {
            // Without the flash picture a bright disc does the job.
            image.CornerRadius = 25f;
        }

        return image;
    }
}
