/*
 * Builds the interface of a level scene in code: start, gameplay, pause, settings and end panels,
 * the opening veil and the flying coin's template. A panel builder makes a full-size node, adds
 * the panel component, creates widgets through UiKit and stores those the panel works with in its
 * fields. Creation order matters, since later siblings lie above earlier ones and some components
 * find their parts by child position. Both end screens share EndScreenTop, which ModeEndPanel uses
 * too, along with CountEarnings. The class keeps no state, so the result of a call lies in the
 * tree it builds and the component it returns.
 */
using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.Framework;
using Glowline.Game.Modes;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.Panels;

/// <summary>
/// The widget trees of a level scene's panels, laid out for a 1080 × 1920 portrait reference screen.
/// Each builder makes the panel's object under <paramref name="canvas"/>, fills it, and wires the panel's
/// scene fields. Build under an inactive root and activate it afterwards, so the panels start wired.
/// </summary>
public static class PanelLayouts
{
    // ---------------------------------------------------------------- start

    public static StartPanel Start(SceneObject canvas)
    {
        var root = Node(canvas, "Start Panel", UiRect.Stretch());
        // The component is added before its widgets exist and its fields are filled line by line,
        // which is why the tree must still be inactive here.
        var panel = root.AddComponent<StartPanel>();

        // First child, so every other control sits above the touch-anywhere area.
        var area = Node(root, "Start Area", UiRect.Stretch()).AddComponent<PressArea>();
        panel.startGameButton = area;

        // Offsets grow to the right and upwards from the anchor, so top and right anchors take
        // negative values to move inwards and bottom anchors positive ones.
        var level = Node(root, "Level", UiRect.At(UiAnchor.Top, V(700, 150), V(0, -(T.SafeTop + 150))));
        panel.level = level;
        panel.levelText = Label(level, "Text", UiRect.Stretch(), "Level 1", T.TitleSize);

        // The panel keeps both the pill's object, to show or hide the whole display, and the label
        // inside it, to write the amount.
        var (money, amount) = MoneyPill(root, UiRect.At(UiAnchor.TopRight, V(360, T.PillHeight), V(-T.Margin, -T.SafeTop)));
        panel.collectable = money;
        panel.collectableText = amount;

        panel.settingsButton = IconButton(root, "Settings", UiRect.At(UiAnchor.TopLeft, V(T.RoundButton, T.RoundButton), V(T.Margin, -T.SafeTop)), T.IconSettings, T.Secondary);

        // Between the hint and the upgrade cards, coloured and shadowed so it reads on the white floor.
        var hand = Node(root, "Hand", UiRect.At(UiAnchor.Bottom, V(190, 190), V(30, 395)));
        // Opposite insets of the same size move a picture without resizing it: 6 and -6 shift this
        // copy 6 units sideways, -8 and 8 shift it 8 vertically. It comes before the icon so that
        // it lies behind it.
        Image(hand, "Shadow", UiRect.Stretch(6, -8, -6, 8), T.IconHand, T.DarkText);
        Image(hand, "Icon", UiRect.Stretch(), T.IconHand, T.Secondary);
        // Sits on the parent node, so moving or scaling that node carries icon and shadow
        // together.
        hand.AddComponent<TutorialHand>();
        Label(root, "Hint", UiRect.At(UiAnchor.Bottom, V(900, 140), V(0, 260)), "TAP TO START", T.HeadingSize);
        return panel;
    }

    /// <summary>The veil a scene opens out of; built last on the canvas so it covers every panel.</summary>
    public static SceneFade SceneFade(SceneObject canvas)
    {
        // The fade component goes on the veil's own object and gets the image in its initializer,
        // so it is wired before it is attached.
        var veil = Image(canvas, "Scene Fade", UiRect.Stretch(), null, T.DarkText);
        return (SceneFade)veil.Owner.AddComponent(new SceneFade { veil = veil });
    }

    // ---------------------------------------------------------------- gameplay

    public static GamePlayPanel GamePlay(SceneObject canvas, FloatVariable sessionCurrency) =>
        GamePlay<GamePlayPanel>(canvas, sessionCurrency);

    /// <summary>The gameplay panel's layout with a mode's own kind of gameplay panel on it.</summary>
    public static TPanel GamePlay<TPanel>(SceneObject canvas, FloatVariable sessionCurrency) where TPanel : GamePlayPanel, new()
    {
        // The constraint on TPanel lets this method create a mode's own panel while knowing only
        // GamePlayPanel's fields. Anything a derived panel adds is left for the caller to set.
        var root = Node(canvas, "GamePlay Panel", UiRect.Stretch());
        var panel = root.AddComponent<TPanel>();
        panel.sessionCurrency = sessionCurrency;

        panel.retryButton = IconButton(root, "Retry", UiRect.At(UiAnchor.TopLeft, V(T.RoundButton, T.RoundButton), V(T.Margin, -T.SafeTop)), T.IconRetry, T.Secondary);
        // Starts one button width plus a gap of 30 to the right of Retry, so both follow the
        // theme's button size.
        panel.pauseButton = IconButton(root, "Pause", UiRect.At(UiAnchor.TopLeft, V(T.RoundButton, T.RoundButton), V(T.Margin + T.RoundButton + 30, -T.SafeTop)), T.IconPause, T.Secondary);

        // The width of 360 appears again in Slide Point: the pill's left edge lies Margin + 360
        // from the screen's right edge, and half a pill height back from there is the coin's
        // centre. Change both together.
        var (money, amount) = MoneyPill(root, UiRect.At(UiAnchor.TopRight, V(360, T.PillHeight), V(-T.Margin, -T.SafeTop)));
        panel.collectable = money;
        panel.collectableText = amount;
        // Where single slid images land: over the coin of the money display.
        panel.slidePoint = Node(root, "Slide Point", UiRect.At(UiAnchor.TopRight, V(10, 10), V(-(T.Margin + 360 - T.PillHeight / 2), -(T.SafeTop + T.PillHeight / 2))));

        // The plus-amount counter under the money display; its text must always read "+" and a number.
        var counter = Node(root, "Collected Counter", UiRect.At(UiAnchor.TopRight, V(300, 100), V(-T.Margin, -(T.SafeTop + T.PillHeight + 20))));
        panel.collectableCounter = counter;
        panel.collectableCounterImage = Image(counter, "Coin", UiRect.At(UiAnchor.Left, V(90, 90)), T.IconCoin, T.Gold);
        // The left inset of 100 clears the 90-unit coin and leaves a gap of 10.
        panel.collectableCounterText = Label(counter, "Amount", UiRect.Stretch(100, 0, 0, 0), "+0", T.BodySize, T.Gold, alignment: TextAlignment.Left);
        // Hidden only after its children are built and stored, so it is complete when it is first
        // shown.
        counter.SetActive(false);

        // Starts 40 below the round buttons and is 100 high, so it ends 140 below them. The level
        // slider starts at 180; a taller label needs a lower slider.
        var levelObject = Node(root, "Level", UiRect.At(UiAnchor.Top, V(400, 100), V(0, -(T.SafeTop + T.RoundButton + 40))));
        panel.levelTextObject = levelObject;
        panel.levelText = Label(levelObject, "Text", UiRect.Stretch(), "Level 1", T.HeadingSize);

        panel.levelSlider = LevelSlider(root);

        var economy = TextButton(root, "Economy", UiRect.At(UiAnchor.BottomRight, V(260, 120), V(-T.Margin, T.Margin + 40)), "SHOP", T.Gold);
        // The panel takes the button's object, not the button component, and the object starts
        // switched off.
        panel.economyButton = economy.Owner;
        economy.Owner.SetActive(false);

        // The fourth inset keeps a 600-unit strip of the screen's height out of the joystick's
        // area.
        var joystick = Node(root, "Joystick", UiRect.Stretch(0, 0, 0, 600)).AddComponent<FloatingJoystick>();
        var background = Image(joystick.Owner, "Background", UiRect.Centered(V(300, 300)), T.Circle, new Color(1, 1, 1, 0.25f));
        // A child of the background, so the handle travels with it and is placed relative to its
        // centre.
        var handle = Image(background.Owner, "Handle", UiRect.Centered(V(130, 130)), T.Circle, new Color(1, 1, 1, 0.8f));
        // The joystick wants the rects that position its two pictures, not the images, hence the
        // lookup on their objects.
        joystick.Background = background.Owner.GetComponent<UiRect>();
        joystick.Handle = handle.Owner.GetComponent<UiRect>();
        joystick.Radius = 120;
        panel.idleJoystick = joystick;
        // Off by default, but fully wired first, so a mode that steers has only to switch the
        // object on.
        joystick.Owner.SetActive(false);
        return panel;
    }

    /// <summary>The level progress bar: the fill is the first child, the level badges sit on its ends.</summary>
    private static SceneObject LevelSlider(SceneObject parent)
    {
        // Under the top row of buttons and the level label.
        var bar = Node(parent, "Level Slider", UiRect.At(UiAnchor.Top, V(560, 44), V(0, -(T.SafeTop + T.RoundButton + 180))));
        // Added to the bar itself and not made through the Image helper, which would create a
        // child and take the first place from the fill.
        var back = bar.AddComponent<Image>();
        back.Sprite = T.Rounded;
        back.Color = T.BarBack;
        // Half the bar's height of 44, which makes the ends round. The fill is inset by 4 on all
        // sides, so it is 36 high and takes 18.
        back.CornerRadius = 22;
        // The bar is display only, so touches pass through to what lies under it.
        back.Raycastable = false;
        var fill = Image(bar, "Fill", UiRect.Stretch(4, 4, 4, 4), T.Rounded, T.Primary, 18);
        fill.FillKind = FillKind.Horizontal;
        // Starts empty, so no progress shows before the first update.
        fill.FillAmount = 0;
        var slider = bar.AddComponent<LevelSliderController>();
        // The badges are made after the fill, which keeps the fill at child 0 and draws the badges
        // over the bar's ends.
        slider.currentLevelText = Badge(bar, "Current Level", UiAnchor.Left, T.Primary);
        slider.nextLevelText = Badge(bar, "Next Level", UiAnchor.Right, T.Secondary);
        return bar;
    }

    /// <summary>
    /// Builds a round level badge centred on one end of the bar: at 96 wide, an offset of 48
    /// outwards puts half of it beyond the edge. Disc and number are components of the same object,
    /// so the object returned is also where the label is found.
    /// </summary>
    private static SceneObject Badge(SceneObject bar, string name, UiAnchor side, Color color)
    {
        var badge = Image(bar, name, UiRect.At(side, V(96, 96), V(side == UiAnchor.Left ? -48 : 48, 0)), T.Circle, color);
        var text = badge.Owner.AddComponent<Label>();
        text.Text = "1";
        text.FontSize = 52;
        text.Bold = true;
        text.Color = T.Text;
        return badge.Owner;
    }

    // ---------------------------------------------------------------- pause and settings

    public static PausePanel Pause(SceneObject canvas)
    {
        var root = Node(canvas, "Pause Panel", UiRect.Stretch());
        var panel = root.AddComponent<PausePanel>();
        // Comes first, so the dimming lies behind the panel's own controls.
        Blocker(root, T.Dim);
        // The whole screen continues; the settings button above it takes its own taps.
        var tap = Node(root, "Tap To Continue", UiRect.Stretch()).AddComponent<Button>();
        panel.tapToContinue = tap;
        Label(root, "Title", UiRect.Centered(V(900, 160), V(0, 260)), "PAUSED", T.TitleSize);
        Label(root, "Hint", UiRect.Centered(V(900, 120), V(0, 60)), "TAP TO CONTINUE", T.HeadingSize);
        Image(root, "Play", UiRect.Centered(V(260, 260), V(0, -220)), T.IconPlay, T.Text);
        // Has to come after the tap area; created before it, the button would lie under it and a
        // tap would continue the game instead.
        panel.settingsButton = IconButton(root, "Settings", UiRect.At(UiAnchor.TopLeft, V(T.RoundButton, T.RoundButton), V(T.Margin, -T.SafeTop)), T.IconSettings, T.Secondary);
        return panel;
    }

    /// <summary>
    /// Builds the settings card with its two switches. The panel receives the on and off pictures
    /// of both settings plus the image inside each switch, so it can show a state by swapping the
    /// picture.
    /// </summary>
    public static SettingsPanel Settings(SceneObject canvas)
    {
        var root = Node(canvas, "Settings Panel", UiRect.Stretch());
        var panel = root.AddComponent<SettingsPanel>();
        Blocker(root, T.Dim);
        var card = Image(root, "Card", UiRect.Centered(V(860, 820)), T.Rounded, T.Card, 60).Owner;
        Label(card, "Title", UiRect.At(UiAnchor.Top, V(700, 140), V(0, -50)), "SETTINGS", T.HeadingSize, T.DarkText);

        panel.soundOnImage = T.IconSoundOn;
        panel.soundOffImage = T.IconSoundOff;
        panel.vibrationOnImage = T.IconVibrationOn;
        panel.vibrationOffImage = T.IconVibrationOff;
        // The rows are 200 high and centred at 120 and -140, which leaves 60 between them. They
        // are built with the "on" pictures, whatever the stored setting is.
        panel.soundButton = SwitchRow(card, "Sound", 120, T.IconSoundOn, out panel.soundButtonImage);
        panel.vibrationButton = SwitchRow(card, "Vibration", -140, T.IconVibrationOn, out panel.vibrationButtonImage);
        // The positive offsets push the button 30 units out over the card's corner.
        panel.closeButton = IconButton(card, "Close", UiRect.At(UiAnchor.TopRight, V(120, 120), V(30, 30)), T.IconClose, T.Primary);
        // Players quote this line in bug reports.
        Label(card, "Version", UiRect.At(UiAnchor.Bottom, V(760, 70), V(0, 30)), "GLOWLINE " + BuildInfo.Version, 40, T.DarkText, bold: false);
        return panel;
    }

    /// <summary>
    /// Makes one caption with a switch at its right. The button is returned for taps, and the image
    /// inside it comes back through the out parameter, which is nullable because it is looked up on
    /// the finished button.
    /// </summary>
    private static Button SwitchRow(SceneObject card, string caption, float y, string icon, out Image? picture)
    {
        var row = Node(card, caption, UiRect.Centered(V(700, 200), V(0, y)));
        // The right inset of 260 keeps the caption clear of the 180-unit switch, with 80 between
        // them.
        Label(row, "Caption", UiRect.Stretch(0, 0, 260, 0), caption.ToUpperInvariant(), T.BodySize, T.DarkText, alignment: TextAlignment.Left);
        var button = IconButton(row, "Switch", UiRect.At(UiAnchor.Right, V(180, 180)), icon, T.Secondary);
        picture = IconOf(button);
        return button;
    }

    // ---------------------------------------------------------------- end of level

    public static LevelCompletedPanel LevelCompleted(SceneObject canvas)
    {
        // Builds the salon's end panel from the top down: shared top, reward picture, earnings,
        // NEXT. The positions are fixed numbers, so making one block taller means moving its
        // neighbours by hand.
        var root = Node(canvas, "Level Completed Panel", UiRect.Stretch());
        var panel = root.AddComponent<LevelCompletedPanel>();
        Blocker(root, T.Dim);

        (panel.level, panel.levelText, panel.collectable, panel.collectableText, panel.settingsButton) = EndScreenTop(root, "COMPLETED!", T.Gold);

        Label(root, "Reward Title", UiRect.Centered(V(700, 100), V(0, 340)), "NEXT REWARD", T.BodySize);
        // Reward bar: a silhouette, the picture filling up over it (child 0) and the share (child 0's child 0).
        var reward = Image(root, "Reward", UiRect.Centered(V(420, 420), V(0, 60)), T.Rounded, T.Silhouette, 48).Owner;
        var fill = Image(reward, "Fill", UiRect.Stretch(), T.RewardPictures[0], T.Text, 48);
        fill.FillKind = FillKind.Vertical;
        fill.PreserveAspect = true;
        // Hangs below the picture: its lower edge is 130 under the picture's and it is 110 high,
        // which leaves a gap of 20. The earnings row begins 45 further down.
        Label(fill.Owner, "Share", UiRect.At(UiAnchor.Bottom, V(420, 110), V(0, -130)), "%0", T.HeadingSize);
        // Hands over the outer object, since the fill and the share are found from it by child
        // position. Another child made before the fill would break that.
        panel.progressSlider = reward;
        panel.progressSliderImages = T.RewardPictures;

        // What this level paid, between the reward and the NEXT button.
        var earned = Node(root, "Earned", UiRect.Centered(V(620, 130), V(0, -390)));
        Image(earned, "Coin", UiRect.At(UiAnchor.Left, V(110, 110), V(70, 0)), T.IconCoin, T.Gold).PreserveAspect = true;
        // The coin spans 70 to 180 from the left, so the inset of 200 starts the text 20 after it.
        var amount = Label(earned, "Amount", UiRect.Stretch(200, 0, 0, 0), LevelEarnings.Prefix + "0", T.TitleSize, T.Gold, alignment: TextAlignment.Left);
        amount.Outline = true;
        amount.OutlineColor = T.DarkText;
        // The canvas must already belong to a world here, because the counter becomes an object of
        // that world.
        CountEarnings(canvas.World!, amount);

        panel.nextLevelButton = TextButton(root, "Next Level", UiRect.At(UiAnchor.Bottom, V(T.BigButtonWidth, T.BigButtonHeight), V(0, 300)), "NEXT", T.Positive);
        var retry = IconButton(root, "Retry", UiRect.At(UiAnchor.Bottom, V(T.RoundButton, T.RoundButton), V(T.BigButtonWidth / 2 + 120, 315)), T.IconRetry, T.Secondary);
        // Built and wired but hidden, so the plain screen offers only NEXT.
        retry.Owner.SetActive(false);
        panel.retryButton = retry;
        return panel;
    }

    /// <summary>
    /// Names the object that holds the earnings counter. CountEarnings creates it without a parent,
    /// outside the panel's tree, so hiding the panel doesn't switch the counter off.
    /// </summary>
    public const string EarningsName = "Level Earnings";

    /// <summary>Counts what the level pays into <paramref name="amount"/>; the count runs all level, while the end panel is still hidden.</summary>
    internal static void CountEarnings(World world, Label amount) =>
        world.Create(EarningsName).AddComponent(new LevelEarnings { earnedText = amount });

    /// <summary>
    /// Builds the failed-level panel. It shares the completed panel's top and puts its button where
    /// NEXT would be, but shows no reward or earnings, so it starts no counter.
    /// </summary>
    public static GameOverPanel GameOver(SceneObject canvas)
    {
        var root = Node(canvas, "Game Over Panel", UiRect.Stretch());
        var panel = root.AddComponent<GameOverPanel>();
        Blocker(root, T.Dim);

        (panel.level, panel.levelText, panel.collectable, panel.collectableText, panel.settingsButton) = EndScreenTop(root, "LEVEL FAILED", T.Primary);

        panel.tapToRestartButton = TextButton(root, "Restart", UiRect.At(UiAnchor.Bottom, V(T.BigButtonWidth, T.BigButtonHeight), V(0, 300)), "TRY AGAIN", T.Primary);
        return panel;
    }

    /// <summary>The top of both end screens: level title, verdict line, money and the settings button.</summary>
    internal static (SceneObject Level, Label LevelText, SceneObject Money, Label MoneyText, Button Settings) EndScreenTop(SceneObject root, string verdict, Color verdictColor)
    {
        // The parts are returned rather than assigned because the callers fill panels of different
        // types. Keep the tuple's order: the level and money objects have the same type, and so do
        // their labels, so a swap would still compile and show the amount in the title.
        var level = Node(root, "Level", UiRect.At(UiAnchor.Top, V(900, 160), V(0, -(T.SafeTop + 200))));
        var levelText = Label(level, "Text", UiRect.Stretch(), "Level 1", T.TitleSize);
        // Starts where the level title ends: 200 down plus its height of 160 makes 360.
        Label(root, "Verdict", UiRect.At(UiAnchor.Top, V(900, 120), V(0, -(T.SafeTop + 360))), verdict, T.HeadingSize, verdictColor);
        var (money, amount) = MoneyPill(root, UiRect.At(UiAnchor.TopRight, V(360, T.PillHeight), V(-T.Margin, -T.SafeTop)));
        var settings = IconButton(root, "Settings", UiRect.At(UiAnchor.TopLeft, V(T.RoundButton, T.RoundButton), V(T.Margin, -T.SafeTop)), T.IconSettings, T.Secondary);
        return (level, levelText, money, amount, settings);
    }

    // ---------------------------------------------------------------- templates

    /// <summary>The coin image that flies to the money counter.</summary>
    public static SceneObject CollectableImage()
    {
        // Made without a canvas or a parent, so it gets its rect and image by hand instead of
        // through the node helpers.
        var template = SceneObject.CreateTemplate("Collectable Image");
        template.AddComponent(UiRect.Centered(V(96, 96)));
        var image = template.AddComponent<Image>();
        image.Sprite = T.IconCoin;
        image.Color = T.Gold;
        // Keeps a coin in flight from catching touches meant for the controls it passes over.
        image.Raycastable = false;
        return template;
    }
}
