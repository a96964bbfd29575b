using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.DevTools;

/// <summary>
/// The developer page of a level scene: a small "DEV" button on the start panel opens a list of the
/// tunable data assets; a tap on one opens a form to edit its values. Both sit over the start panel,
/// inactive until opened. Laid out for the 1080 × 1920 reference screen.
/// </summary>
public static class DeveloperPageLayout
{
    // Type icons: only sprite ids the renderer draws in code.
    public const string IntListIcon = "icon/arrow_up";
    public const string FloatListIcon = "icon/arrow_right";
    public const string BoolIcon = "icon/check";
    public const string ClampIcon = "icon/lock";
    public const string FloatIcon = "icon/star";
    public const string IntegerIcon = "icon/plus";
    public const string StringIcon = "icon/heart";
    public const string UpgradeIcon = "icon/coin";

    // The card hangs from the top: raised by the page's shift (when the upgrade panel shows with the
    // start panel), it still fits the screen and clears the upgrade cards along the bottom.
    private const float CardWidth = 960;
    private const float CardHeight = 1020;
    private const float CardTop = 280;
    private const float RowHeight = 130;

    /// <summary>Adds the developer button and the page to the start panel, listing every editable asset of
    /// the shared data library.</summary>
    public static VariableManager AddTo(StartPanel panel) => AddTo(panel, EditableAssets(AssetLibrary.Shared));

    public static VariableManager AddTo(StartPanel panel, List<TunableAsset> assets)
    {
        var root = panel.Owner;
        var button = TextButton(root, "Developer Button", UiRect.At(UiAnchor.BottomLeft, V(190, 96), V(T.Margin, T.Margin)), "DEV", T.Secondary);
        var page = Build(root, assets);
        panel.developerPage = button;
        panel.variableManager = page.Owner;
        panel.activateDeveloperPage = true;
        return page;
    }

    /// <summary>Assets of the eight types the form can edit, in library order.</summary>
    public static List<TunableAsset> EditableAssets(AssetLibrary library)
    {
        var list = new List<TunableAsset>();
        var all = library.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IntListVariable or FloatListVariable or BoolVariable or ClampVariable or FloatVariable
                or IntVariable or StringVariable or UpgradeVariable)
                list.Add(all[i]);
        return list;
    }

    /// <summary>The page and its form under <paramref name="parent"/>, both inactive.</summary>
    public static VariableManager Build(SceneObject parent, List<TunableAsset> assets)
    {
        var root = Node(parent, "Developer Page", UiRect.Stretch());
        root.SetActive(false);
        // Built after the page, so the form draws over it.
        var form = BuildForm(parent);
        Backdrop(root);
        var card = Card(root, "VARIABLES", out _);
        var data = root.AddComponent<VariablesData>();
        data.Variables = assets;

        var manager = root.AddComponent<VariableManager>();
        manager.variablesData = data;
        manager.content = ScrollList(card, UiRect.Stretch(40, 250, 40, 190));
        manager.buttonPrefab = ListButton();
        manager.setVaraible = form;
        manager.intListIcon = IntListIcon;
        manager.floatListIcon = FloatListIcon;
        manager.boolIcon = BoolIcon;
        manager.clampIcon = ClampIcon;
        manager.floatIcon = FloatIcon;
        manager.integerIcon = IntegerIcon;
        manager.stringIcon = StringIcon;
        manager.upgradeIcon = UpgradeIcon;

        Label(card, "Hint", UiRect.At(UiAnchor.Top, V(860, 60), V(0, -150)), "Changes last until the game quits", 40, T.DarkText, bold: false);
        var start = TextButton(card, "Start", UiRect.At(UiAnchor.Bottom, V(280, 130), V(-300, 60)), "START", T.Positive);
        var restart = TextButton(card, "Restart", UiRect.At(UiAnchor.Bottom, V(280, 130), V(0, 60)), "RESET", T.Primary);
        var back = TextButton(card, "Back", UiRect.At(UiAnchor.Bottom, V(280, 130), V(300, 60)), "BACK", T.Secondary);
        start.Clicked += manager.StartGame;
        restart.Clicked += manager.RestartGame;
        back.Clicked += manager.Back;
        return manager;
    }

    private static SetVariables BuildForm(SceneObject parent)
    {
        var root = Node(parent, "Variable Form", UiRect.Stretch());
        root.SetActive(false);
        Backdrop(root);
        var card = Card(root, "", out var title);
        var form = root.AddComponent<SetVariables>();
        form.nameText = title;
        form.content = ScrollList(card, UiRect.Stretch(40, 300, 40, 170));
        form.inputAreaPrefab = InputRow();
        form.messageText = Label(card, "Message", UiRect.At(UiAnchor.Bottom, V(880, 100), V(0, 195)), "", 40, T.Primary, alignment: TextAlignment.Center);
        var save = TextButton(card, "Save", UiRect.At(UiAnchor.Bottom, V(380, 130), V(-210, 60)), "SAVE", T.Positive);
        var back = TextButton(card, "Back", UiRect.At(UiAnchor.Bottom, V(380, 130), V(210, 60)), "BACK", T.Secondary);
        save.Clicked += form.SaveVariables;
        back.Clicked += form.Back;
        return form;
    }

    /// <summary>A dimmed backdrop that catches taps; it reaches past the page's own rect by the raise, so
    /// nothing below the page reacts wherever the page sits.</summary>
    private static void Backdrop(SceneObject root)
    {
        float reach = VariableManager.RaisedPosition.Y;
        var image = Image(root, "Backdrop", UiRect.Stretch(0, -reach, 0, -reach), null, T.Dim);
        image.Raycastable = true;
    }

    private static SceneObject Card(SceneObject root, string titleText, out Label title)
    {
        var card = Image(root, "Card", UiRect.At(UiAnchor.Top, V(CardWidth, CardHeight), V(0, -CardTop)), T.Rounded, T.Card, 60).Owner;
        title = Label(card, "Title", UiRect.At(UiAnchor.Top, V(860, 110), V(0, -40)), titleText, T.HeadingSize, T.DarkText);
        return card;
    }

    /// <summary>A clipped, scrolling area whose returned content object stacks its children downwards.</summary>
    private static SceneObject ScrollList(SceneObject card, UiRect rect)
    {
        var viewport = Image(card, "Scroll", rect, T.Rounded, new Color(0.16f, 0.12f, 0.25f, 0.08f), 30).Owner;
        var scroll = viewport.AddComponent<ScrollArea>();
        var content = Node(viewport, "Content", UiRect.Band(top: true, height: 0));
        var layout = content.AddComponent<ListLayout>();
        layout.Spacing = 16;
        layout.Padding = 16;
        layout.FitContent = true;
        scroll.Content = content.GetComponent<UiRect>();
        return content;
    }

    /// <summary>A list entry: the asset's name (the first text) and its type icon on child 1.</summary>
    private static SceneObject ListButton()
    {
        var template = SceneObject.CreateTemplate("Variable Button");
        template.AddComponent(UiRect.At(UiAnchor.Top, V(0, RowHeight)));
        var face = template.AddComponent<Image>();
        face.Sprite = T.Rounded;
        face.Color = T.Secondary;
        face.CornerRadius = 36;
        var button = template.AddComponent<Button>();
        button.PressedScale = 0.97f;
        template.AddComponent<ButtonData>();
        Label(template, "Name", UiRect.Stretch(150, 10, 30, 10), "", T.BodySize, T.Text, alignment: TextAlignment.Left);
        Image(template, "Icon", UiRect.At(UiAnchor.Left, V(90, 90), V(30, 0)), null, T.Text).PreserveAspect = true;
        return template;
    }

    /// <summary>A form row: the input field (child 0, whose child 0's child 0 is the placeholder) and the label (child 1).</summary>
    private static SceneObject InputRow()
    {
        var template = SceneObject.CreateTemplate("Input Row");
        template.AddComponent(UiRect.At(UiAnchor.Top, V(0, RowHeight)));

        var input = Node(template, "Input", UiRect.At(UiAnchor.Right, V(420, 110), V(-10, 0)));
        var box = input.AddComponent<Image>();
        box.Sprite = T.Rounded;
        box.Color = Color.White;
        box.CornerRadius = 24;
        var field = input.AddComponent<InputField>();
        var area = Node(input, "Text Area", UiRect.Stretch(24, 8, 24, 8));
        area.GetComponent<UiRect>()!.ClipChildren = true;
        field.Placeholder = Label(area, "Placeholder", UiRect.Stretch(), "", 48, new Color(0.17f, 0.13f, 0.25f, 0.4f), bold: false, alignment: TextAlignment.Left);
        field.TextLabel = Label(area, "Text", UiRect.Stretch(), "", 48, T.DarkText, bold: false, alignment: TextAlignment.Left);

        Label(template, "Label", UiRect.Stretch(20, 0, 450, 0), "", 46, T.DarkText, alignment: TextAlignment.Left);
        return template;
    }
}
