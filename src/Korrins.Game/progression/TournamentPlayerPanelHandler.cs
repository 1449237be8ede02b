/*
 * Builds and fills one row of the tournament ranking, used both for the rows of the scrolling list
 * and for the pinned row below it. Create makes the card and hands it to the private constructor,
 * which hangs the place, avatar, name and money on it with empty texts. A row therefore shows
 * nothing useful until Init writes the texts and picks a colour set by state, which Looks applies.
 * Init can be called again on the same row with another state, because Looks overwrites every
 * colour that differs between the two states.
 */
using System.Numerics;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using Korrins.Game.Ui;

namespace Korrins.Game.Progression;

/// <summary>
/// Opponent is zero, so a row that Init has not yet filled already reports Opponent, which matches
/// the colours it is built with.
/// </summary>
internal enum TournamentPlayerPanelState
{
    Opponent = 0,
    Self = 1,
}

/// <summary>
/// One leaderboard row: place, an avatar with the name's first letter, the name and the money. The player's own
/// row is drawn in the accent colours so it stands out in the list and in the pinned row.
/// </summary>
internal sealed class TournamentPlayerPanelHandler : Component
{
    public const float Height = 62f;

    public Text Place { get; }

    public Text PlayerName { get; }

    public Text Money { get; }

    /// <summary>The first letter of the name on the avatar.</summary>
    public Text AvatarLetter { get; }

    /// <summary>
    /// Colours only the place number; the name and money of an opponent row take UiStyle.TextDark
    /// from Init. Like the other colour properties here, it is read during Init, so a later change
    /// shows only after the next Init.
    /// </summary>
    public Color OpponentTextColor { get; set; } = UiStyle.TextDark;

    public Color SelfTextColor { get; set; } = UiStyle.TextLight;

    public Image BackgroundImage { get; }

    public Image MoneyBackgroundImage { get; }

    public Image AvatarBackgroundImage { get; }

    // The looks of the two states; the scene is drawn in code, so they are colours rather than pictures.
    public Color OpponentBackgroundColor { get; set; } = UiStyle.CardColor;

    public Color SelfBackgroundColor { get; set; } = UiStyle.HeaderColor;

    public Color OpponentMoneyBackgroundColor { get; set; } = UiStyle.TrackColor;

    /// <summary>
    /// White at 22 % opacity, so the row's own background shows through the money box.
    /// </summary>
    public Color SelfMoneyBackgroundColor { get; set; } = new(1f, 1f, 1f, 0.22f);

    public Color OpponentAvatarBackgroundColor { get; set; } = Color.FromHex("#9B8BD6");

    public Color SelfAvatarBackgroundColor { get; set; } = UiStyle.ButtonOrange;

    public TournamentPlayerPanelState State { get; private set; }

    /// <summary>Builds a row under <paramref name="parent"/> (the list's content or the window itself).</summary>
    public static TournamentPlayerPanelHandler Create(GameObject parent, string name, Sprite? moneyIcon)
    {
        var card = UiFactory.Panel(parent, name, UiStyle.CardColor, 14f).Height(Height);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 1.5f;
        var go = card.GameObject;
        return go.AddComponent(new TournamentPlayerPanelHandler(go, card, moneyIcon));
    }

    /// <summary>
    /// Offsets run from the left edge: place 8 to 78, avatar 84 to 126, name from 138. The name
    /// stops 176 short of the right edge, which clears the money box (10 margin + 158 width = 168)
    /// by 8.
    /// </summary>
    private TournamentPlayerPanelHandler(GameObject go, Image card, Sprite? moneyIcon)
    {
        BackgroundImage = card;

        Place = UiFactory.Label(go, "Place", "", 24f, UiStyle.TextDark, style: FontStyle.Bold)
            .At(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(70f, 40f), new Vector2(0f, 0.5f));

        var avatar = UiFactory.Panel(go, "Avatar", Color.FromHex("#9B8BD6"), 21f).At(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        avatar.RaycastTarget = false;
        AvatarBackgroundImage = avatar;
        AvatarLetter = UiFactory.Label(avatar.GameObject, "Letter", "", 22f, UiStyle.TextLight, style: FontStyle.Bold);

        PlayerName = UiFactory.Label(go, "PlayerName", "", 22f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).Fill(138f, 8f, 176f, 8f);

        var money = UiFactory.Panel(go, "MoneyBackground", UiStyle.TrackColor, 16f).At(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(158f, 40f), new Vector2(1f, 0.5f));
        money.RaycastTarget = false;
        MoneyBackgroundImage = money;
        UiFactory.Icon(money.GameObject, "MoneyIcon", moneyIcon).At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(32f, 32f), new Vector2(0f, 0.5f));
        Money = UiFactory.Label(money.GameObject, "Money", "", 21f, UiStyle.TextDark, HorizontalAlignment.Right, FontStyle.Bold).Fill(38f, 2f, 12f, 2f);
        foreach (var text in new[] { Place, PlayerName, Money, AvatarLetter })
        {
            text.RaycastTarget = false;
        }
}

    /// <summary>
    /// Texts are written before the state is checked, so an unknown state logs an error and leaves
    /// the new texts with the previous colours and State. A caller that wants a special avatar
    /// colour, such as a medal, must set it after this call, since Looks resets it.
    /// </summary>
    public void Init(string place, string playerName, string money, TournamentPlayerPanelState state)
    {
        Place.Value = place;
        PlayerName.Value = playerName;
        Money.Value = money;
        // An empty name gives an empty letter, as slicing one character from it would throw; a
        // null name throws here.
        AvatarLetter.Value = playerName.Length > 0 ? playerName[..1] : "";
        switch (state)
        {
            case TournamentPlayerPanelState.Self:
                Looks(SelfTextColor, SelfBackgroundColor, SelfMoneyBackgroundColor, SelfAvatarBackgroundColor, UiStyle.TextLight);
                break;
            case TournamentPlayerPanelState.Opponent:
                Looks(OpponentTextColor, OpponentBackgroundColor, OpponentMoneyBackgroundColor, OpponentAvatarBackgroundColor, UiStyle.TextDark);
                break;
            default:
                Log.Error("Unknown TournamentPlayerPanelState: " + state);
                return;
        }

        State = state;
    }

    private void Looks(Color placeColor, Color background, Color moneyBackground, Color avatarBackground, Color textColor)
    {
        Place.Color = placeColor;
        BackgroundImage.Color = background;
        // The text colour doubles as the state test: dark text means an opponent row, which gets
        // the outline, while light text clears it.
        BackgroundImage.OutlineColor = textColor == UiStyle.TextDark ? UiStyle.PanelOutline : Color.Clear;
        MoneyBackgroundImage.Color = moneyBackground;
        AvatarBackgroundImage.Color = avatarBackground;
        PlayerName.Color = textColor;
        Money.Color = textColor;
    }
}
