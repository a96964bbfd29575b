using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.UI;

namespace Glowline.Content.Panels;

/// <summary>Small helpers that make the widget trees of the panel layouts readable.</summary>
public static class UiKit
{
    public static SceneObject Node(SceneObject parent, string name, UiRect rect)
    {
        var o = parent.CreateChild(name);
        o.AddComponent(rect);
        return o;
    }

    /// <summary>A decorative image: it lets taps through to what lies below.</summary>
    public static Image Image(SceneObject parent, string name, UiRect rect, string? sprite, Color color, float cornerRadius = 0)
    {
        var image = Node(parent, name, rect).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Raycastable = false;
        return image;
    }

    /// <summary>A full-size image that catches every tap, so nothing below a dialog reacts.</summary>
    public static Image Blocker(SceneObject parent, Color color)
    {
        var image = Image(parent, "Backdrop", UiRect.Stretch(), null, color);
        image.Raycastable = true;
        return image;
    }

    public static Label Label(SceneObject parent, string name, UiRect rect, string text, float size,
        Color? color = null, bool bold = true, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Node(parent, name, rect).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? UiTheme.Text;
        label.Bold = bold;
        label.Alignment = alignment;
        label.Outline = color == null;
        label.OutlineColor = new Color(0, 0, 0, 0.45f);
        label.AutoShrink = true;
        return label;
    }

    /// <summary>A big rounded button with a caption.</summary>
    public static Button TextButton(SceneObject parent, string name, UiRect rect, string caption, Color color)
    {
        var o = Node(parent, name, rect);
        var face = o.AddComponent<Image>();
        face.Sprite = UiTheme.Rounded;
        face.Color = color;
        face.CornerRadius = rect.Size.Y * 0.5f;
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.94f;
        Label(o, "Caption", UiRect.Stretch(24, 12, 24, 12), caption, UiTheme.HeadingSize);
        return button;
    }

    /// <summary>A round button: a coloured disc (the button's own image) with an icon on it (child "Icon").</summary>
    public static Button IconButton(SceneObject parent, string name, UiRect rect, string icon, Color color)
    {
        var o = Node(parent, name, rect);
        var face = o.AddComponent<Image>();
        face.Sprite = UiTheme.Circle;
        face.Color = color;
        var glyph = Image(o, "Icon", UiRect.Stretch(rect.Size.X * 0.22f, rect.Size.Y * 0.22f, rect.Size.X * 0.22f, rect.Size.Y * 0.22f), icon, UiTheme.Text);
        glyph.PreserveAspect = true;
        var button = o.AddComponent<Button>();
        button.PressedScale = 0.9f;
        return button;
    }

    public static Image IconOf(Button button) => button.Owner.Find("Icon")!.GetComponent<Image>()!;

    /// <summary>The money display: a pill background (child 0), the coin icon (child 1) and the amount (child 2).</summary>
    public static (SceneObject Root, Label Amount) MoneyPill(SceneObject parent, UiRect rect)
    {
        var root = Node(parent, "Money", rect);
        var size = rect.Size;
        Image(root, "Pill", UiRect.Stretch(), UiTheme.Pill, UiTheme.PillBack);
        Image(root, "Coin", UiRect.At(UiAnchor.Left, new Vector2(size.Y - 10, size.Y - 10), new Vector2(6, 0)), UiTheme.IconCoin, UiTheme.Gold);
        var amount = Label(root, "Amount", UiRect.Stretch(size.Y + 4, 0, 28, 0), "0", UiTheme.BodySize, alignment: TextAlignment.Right);
        return (root, amount);
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
