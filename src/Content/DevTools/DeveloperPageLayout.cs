using Glowline.Engine;
using Glowline.Engine.UI;
using Glowline.Game.DevTools;
using Glowline.Game.Framework;
using Glowline.Game.UI;
using static Glowline.Content.Panels.UiKit;
using T = Glowline.Content.Panels.UiTheme;

namespace Glowline.Content.DevTools;

/// <summary>
/// The developer page of a level scene, built only when the game runs with --dev: a small "DEV" button
/// on the start panel opens a list of the mode's data assets and the shared ones; a tap on one opens a
/// form to edit its values. Page and form live on a canvas of their own above every other, so nothing
/// beneath them takes a tap. Laid out for the 1080 × 1920 reference screen.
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

    /// <summary>Above the level's panels and the recording overlay.</summary>
    public const int SortOrder = 200;

    /// <summary>Data files every mode uses (money and the shared sounds); a mode's own files lie in its folder.</summary>
    public static readonly string[] SharedFiles = { "money.json", "sounds.json" };

    // The card hangs from the top: raised by the page's shift (when the upgrade panel shows with the
    // start panel), it still fits the screen.
    private const float CardWidth = 960;
    private const float CardHeight = 1020;
    private const float CardTop = 280;
    private const float RowHeight = 130;
    // Under the title, a line of explanation, then the list, each clear of the next.
    private const float NoteTop = 148, NoteHeight = 52, ListTop = 214;

    /// <summary>Adds the developer button to the level's start panel and the page on its own canvas,
    /// listing the assets of <paramref name="dataFolder"/> (null: the top-level files) and the shared ones.</summary>
    public static VariableManager AddTo(World world, StartPanel panel, AssetLibrary library, string? dataFolder) =>
        AddTo(world, panel, library, AssetsOf(library, dataFolder));

    public static VariableManager AddTo(World world, StartPanel panel, AssetLibrary library, List<TunableAsset> assets)
    {
        var button = TextButton(panel.Owner, "Developer Button", UiRect.At(UiAnchor.BottomLeft, V(190, 96), V(T.Margin, T.Margin)), "DEV", T.Secondary);
        var top = world.Create("Developer UI");
        var canvas = top.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.FitsWholeReference = true;
        var page = Build(top, assets, library);
        panel.developerPage = button;
        panel.variableManager = page.Owner;
        panel.activateDeveloperPage = true;
        return page;
    }

    /// <summary>
    /// The assets one mode's page lists, in library order: those of its own data folder (for the salon,
    /// whose files lie at the top, every top-level file) and those of the shared files.
    /// </summary>
    public static List<TunableAsset> AssetsOf(AssetLibrary library, string? dataFolder)
    {
        var list = new List<TunableAsset>();
        var all = library.All;
        for (int i = 0; i < all.Count; i++)
        {
            var file = all[i].SourceFile.Replace('\\', '/');
            int slash = file.IndexOf('/');
            bool own = dataFolder == null ? slash < 0 : slash >= 0 && file[..slash] == dataFolder;
            if (own || Array.IndexOf(SharedFiles, file) >= 0) list.Add(all[i]);
        }
        return list;
    }

    /// <summary>The page and its form under <paramref name="parent"/>, both inactive.</summary>
    public static VariableManager Build(SceneObject parent, List<TunableAsset> assets, AssetLibrary? library = null)
    {
        var root = Node(parent, "Developer Page", UiRect.Stretch());
        root.SetActive(false);
        // Built after the page, so the form draws over it.
        var form = BuildForm(parent, library, out var formCard);
        Backdrop(root);
        var card = Card(root, "VARIABLES", out _);
        var data = root.AddComponent<VariablesData>();
        data.Variables = assets;

        var manager = root.AddComponent<VariableManager>();
        manager.variablesData = data;
        manager.library = library;
        manager.cards = new[] { card.GetComponent<UiRect>()!, formCard };
        manager.content = ScrollList(card, UiRect.Stretch(40, 250, 40, ListTop));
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

        manager.messageText = Label(card, "Hint", UiRect.At(UiAnchor.Top, V(880, NoteHeight), V(0, -NoteTop)),
            "Edits last until the game quits; EXPORT keeps them (marked *)", 36, T.DarkText, bold: false, alignment: TextAlignment.Center);
        const float w = 205, gap = 220;
        var start = TextButton(card, "Start", UiRect.At(UiAnchor.Bottom, V(w, 130), V(-1.5f * gap, 60)), "START", T.Positive);
        var export = TextButton(card, "Export", UiRect.At(UiAnchor.Bottom, V(w, 130), V(-0.5f * gap, 60)), "EXPORT", T.Positive);
        var restart = TextButton(card, "Restart", UiRect.At(UiAnchor.Bottom, V(w, 130), V(0.5f * gap, 60)), "RESET", T.Primary);
        var back = TextButton(card, "Back", UiRect.At(UiAnchor.Bottom, V(w, 130), V(1.5f * gap, 60)), "BACK", T.Secondary);
        start.Clicked += manager.StartGame;
        export.Clicked += manager.ExportVariables;
        restart.Clicked += manager.AskRestart;
        back.Clicked += manager.Back;
        manager.resetConfirm = ResetConfirm(root, manager);
        return manager;
    }

    /// <summary>The question RESET asks, over the page; ERASE erases, KEEP closes it.</summary>
    private static SceneObject ResetConfirm(SceneObject root, VariableManager manager)
    {
        var box = Node(root, "Reset Confirm", UiRect.Stretch());
        Image(box, "Backdrop", UiRect.Stretch(), null, T.Dim).Raycastable = true;
        var card = Image(box, "Card", UiRect.Centered(V(860, 520), V(0, 0)), T.Rounded, T.Card, 60).Owner;
        Label(card, "Question", UiRect.At(UiAnchor.Top, V(780, 260), V(0, -40)),
            "Erase this mode's save (money, level, everything bought) and start again from Level 1?", 44, T.DarkText, alignment: TextAlignment.Center);
        var erase = TextButton(card, "Erase", UiRect.At(UiAnchor.Bottom, V(340, 130), V(-190, 50)), "ERASE", T.Primary);
        var keep = TextButton(card, "Keep", UiRect.At(UiAnchor.Bottom, V(340, 130), V(190, 50)), "KEEP", T.Secondary);
        erase.Clicked += manager.RestartGame;
        keep.Clicked += manager.CancelRestart;
        box.SetActive(false);
        return box;
    }

    private static SetVariables BuildForm(SceneObject parent, AssetLibrary? library, out UiRect cardRect)
    {
        var root = Node(parent, "Variable Form", UiRect.Stretch());
        root.SetActive(false);
        Backdrop(root);
        var card = Card(root, "", out var title);
        cardRect = card.GetComponent<UiRect>()!;
        var form = root.AddComponent<SetVariables>();
        form.library = library;
        form.nameText = title;
        form.noteText = Label(card, "Note", UiRect.At(UiAnchor.Top, V(860, NoteHeight), V(0, -NoteTop)), "", 38, T.DarkText, bold: false, alignment: TextAlignment.Center);
        form.content = ScrollList(card, UiRect.Stretch(40, 230, 40, ListTop));
        form.inputAreaPrefab = InputRow();
        form.messageText = Label(card, "Message", UiRect.At(UiAnchor.Bottom, V(880, 100), V(0, 195)), "", 40, T.Primary, alignment: TextAlignment.Center);
        var save = TextButton(card, "Save", UiRect.At(UiAnchor.Bottom, V(270, 130), V(-290, 60)), "SAVE", T.Positive);
        var revert = TextButton(card, "Revert", UiRect.At(UiAnchor.Bottom, V(270, 130), V(0, 60)), "REVERT", T.Primary);
        var back = TextButton(card, "Back", UiRect.At(UiAnchor.Bottom, V(270, 130), V(290, 60)), "BACK", T.Secondary);
        save.Clicked += form.SaveVariables;
        revert.Clicked += form.RevertVariable;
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

    /// <summary>A list entry: the asset's name and its type icon, handed to its ButtonData.</summary>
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
        var data = template.AddComponent<ButtonData>();
        data.caption = Label(template, "Name", UiRect.Stretch(150, 10, 30, 10), "", T.BodySize, T.Text, alignment: TextAlignment.Left);
        data.icon = Image(template, "Icon", UiRect.At(UiAnchor.Left, V(90, 90), V(30, 0)), null, T.Text);
        data.icon.PreserveAspect = true;
        return template;
    }

    /// <summary>A form row: the input field with its placeholder, and the label, handed over as a VariableRow.</summary>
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

        var label = Label(template, "Label", UiRect.Stretch(20, 0, 450, 0), "", 46, T.DarkText, alignment: TextAlignment.Left);
        template.AddComponent(new VariableRow { field = field, label = label });
        return template;
    }
}
