/*
 * Builds one sample screen in a single pass. Build takes the scene from the setup, prepares the
 * theme, camera, sprite sheet and localization, then adds the counter strip, the backdrop and the
 * shop window, and calls Card once per name to fill the scroll list. Order matters where later
 * steps read earlier ones: a card looks up its star in the scene's default sprite sheet and
 * translates its name through the localization manager handed to it. Amounts, prices and bar
 * values are constants or computed from the card's index, so no game state is needed.
 */
using System.Numerics;
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.UI;
using Korrins.Game.Ui;

namespace Korrins.Desktop.UiDemo;

/// <summary>
/// A sample window made of every UI widget (title, counters with inline icons, tabs, a scroll list of cards with
/// progress bars and buttons, a slider, a number field), to look at the toolkit in the real window.
/// Run with the UiDemo tool: <c>dotnet run --project tools/UiDemo -- --frames 30 --screenshot ui.png</c>.
/// </summary>
public static class UiDemoScene
{
    public static void Build(SceneSetup setup)
    {
        var scene = setup.Loop.Scene;
        UiSystem.For(scene).Theme = UiStyle.Theme;
        var camera = scene.CreateObject("Main Camera").AddComponent<Runtime.Cameras.OrthographicCamera>();
        camera.BackgroundColor = Color.FromHex("#8FD3F4");
        var ui = UiSystem.For(scene);
        const string atlasPath = "Atlases/DynamicUi";
        var atlas = TextureAtlas.Load(setup.Resources, atlasPath);
        // Without the atlas the default sheet is left as it was and the build goes on. The sheet
        // has to be set before the cards are made, because Card searches it for the star while
        // building.
        if (atlas != null)
        {
            ui.DefaultSpriteSheet = UiSpriteSheet.FromAtlas(atlas, atlasPath);
        }

        var localization = new LocalizationManager(setup.Resources);
        localization.Attach(scene);
        var canvas = UiFactory.Canvas(scene, "DemoCanvas");
        var safe = UiFactory.SafeArea(canvas.GameObject);

        // The HUD strip at the top: counters with their icons.
        var hud = UiFactory.Panel(safe.GameObject, "Hud", new Color(1f, 1f, 1f, 0.85f), 22f, shadow: true).TopBand(14f, 64f, 14f, 14f);
        UiFactory.IconLabel(hud.GameObject, "Money", "Icon_Money", "12.5K", 30f).Fill(14f, 6f, 300f, 6f);
        UiFactory.IconLabel(hud.GameObject, "Tier2", "Icon_Tier2Currency", "340", 30f).Fill(200f, 6f, 150f, 6f);
        UiFactory.IconLabel(hud.GameObject, "Hard", "Icon_HardCurrency", "25", 30f).Fill(360f, 6f, 10f, 6f);

        // The top inset of 90 keeps the backdrop clear of the counter strip, which ends at 14 + 64
        // = 78.
        UiFactory.Backdrop(safe.GameObject).Fill(0f, 90f, 0f, 0f);
        var (window, title) = UiFactory.Window(safe.GameObject, "ShopWindow", "", new Vector2(500f, 780f));
        window.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
        // The window was made with an empty title; the text comes from this term.
        title.GameObject.AddComponent<Localize>().SetTerm("Shop");

        var tabs = UiFactory.Element(window.GameObject, "Tabs").TopBand(92f, 56f, 24f, 24f);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // The two tabs split a band 500 − 24 − 24 = 452 wide. Each leaves 232 free on the other's
        // side, so both are 220 wide with a gap of 12 between them.
        var korrinsTab = UiFactory.Tab(tabs.GameObject, "KorrinsTab", "Korrins", group, UiStyle.ButtonOrange, UiStyle.ButtonGrey).Fill(0f, 0f, 232f, 0f);
        UiFactory.Tab(tabs.GameObject, "UpgradesTab", "Upgrades", group, UiStyle.ButtonOrange, UiStyle.ButtonGrey).Fill(232f, 0f, 0f, 0f);
        korrinsTab.IsOn = true;

        var (scroll, content) = UiFactory.ScrollList(window.GameObject, "List", spacing: 12f);
        // These insets depend on the neighbouring bands: the tabs end at 92 + 56 = 148 and the
        // footer reaches up to 18 + 160 = 178, so 160 and 190 leave 12 on either side. Change them
        // together.
        scroll.Fill(18f, 160f, 10f, 190f);
        string[] names = ["Pipkin", "Flutterbug", "Bramblewing", "Puffball", "Glimmerfly", "Drizzlebat", "Emberling"];
        for (var i = 0; i < names.Length; i++)
        {
            Card(content.GameObject, i, names[i], localization);
        }

        // Set after the loop, so that the position applies to the filled list.
        scroll.VerticalNormalizedPosition = 1f;

        // The bottom: a slider and an exchange amount field with its button.
        var footer = UiFactory.Panel(window.GameObject, "Footer", UiStyle.CardColor, UiStyle.CardRadius).BottomBand(18f, 160f, 18f, 18f);
        UiFactory.Label(footer.GameObject, "VolumeLabel", "Volume", 24f, UiStyle.TextMuted, HorizontalAlignment.Left).TopBand(12f, 30f, 18f, 18f);
        var volume = UiFactory.ProgressBar(footer.GameObject, "Volume", UiStyle.ButtonBlue, interactive: true).TopBand(50f, 16f, 20f, 20f);
        volume.Value = 0.65f;
        // The field shares its row with the button below. The footer is 500 − 36 = 464 wide, so
        // the field covers 18 to 264 and the button 312 to 446.
        var field = UiFactory.InputField(footer.GameObject, "Amount", "Amount", InputContentType.IntegerNumber).BottomBand(14f, 60f, 18f, 200f);
        field.Text = "25";
        UiFactory.Button(footer.GameObject, "Exchange", UiFactory.IconText("Icon_Tier2Currency", "Exchange"), UiStyle.ButtonGreen, 26f)
            .BottomBand(14f, 60f, 312f, 18f);
    }

    private static void Card(Runtime.Scenes.GameObject parent, int index, string name, LocalizationManager localization)
    {
        var card = UiFactory.Panel(parent, "GameItemPanel" + index, UiStyle.CardColor, UiStyle.CardRadius, shadow: true).Height(132f);
        card.ShadowSoftness = 8f;
        card.ShadowOffset = new Vector2(0f, -3f);
        var icon = UiFactory.Panel(card.GameObject, "Portrait", Color.FromHex("#F1E9FF"), 16f).At(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(104f, 104f), new Vector2(0f, 0.5f));
        icon.RaycastTarget = false;
        // With no default sheet the lookup yields null and the icon is made without a sprite.
        UiFactory.Icon(icon.GameObject, "Star", UiSystem.For(parent.Scene).DefaultSpriteSheet?.Find("Icon_LevelStar")).Fill(10f, 10f, 10f, 10f);
        var number = UiFactory.Label(icon.GameObject, "Level", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, UiStyle.TextLight, style: FontStyle.Bold);
        number.OutlineColor = UiStyle.HeaderColor;
        number.OutlineWidth = 2f;
        // The insets of this text and of the rows under it clear the neighbours: the portrait ends
        // at 14 + 104 = 118 from the left, the button at 14 + 128 = 142 from the right.
        UiFactory.Label(card.GameObject, "Name", localization.GetTranslation(name), 28f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold)
            .TopBand(12f, 34f, 132f, 150f);
        var level = UiFactory.Label(card.GameObject, "LevelText", "", 20f, UiStyle.TextMuted, HorizontalAlignment.Left).TopBand(46f, 24f, 132f, 150f);
        var localize = level.GameObject.AddComponent<Localize>();
        // The parameter goes in before the term that uses it, so the number is there when the term
        // is set.
        localize.SetParameterValue("LEVEL", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), localize: false);
        localize.SetTerm("Shop_Level{LEVEL}");
        var speed = UiFactory.ProgressBar(card.GameObject, "Speed", UiStyle.ButtonBlue).TopBand(80f, 12f, 132f, 150f);
        // Falls by an eighth per card, from 1 at index 0 to 0.25 at index 6, while the earnings
        // bar below rises from 0.125 to 0.875.
        speed.Value = 1f - (index / 8f);
        var earnings = UiFactory.ProgressBar(card.GameObject, "Earnings", UiStyle.ButtonOrange).TopBand(104f, 12f, 132f, 150f);
        earnings.Value = (index + 1) / 8f;
        var locked = index >= 5;
        // The first three cards cost 1000, 4000 and 9000 in money; the next two cost 20 and 25 in
        // hard currency. Later prices are computed too, but the button shows "Locked" instead.
        var price = index < 3 ? UiFactory.IconText("Icon_Money", (1000 * (index + 1) * (index + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture))
            : UiFactory.IconText("Icon_HardCurrency", ((index + 1) * 5).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var buy = UiFactory.Button(card.GameObject, "BuyButton", locked ? "Locked" : price, locked ? UiStyle.ButtonGrey : index < 3 ? UiStyle.ButtonGreen : UiStyle.ButtonBlue, 22f)
            .At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(128f, 56f));
        buy.Interactable = !locked;
    }
}
