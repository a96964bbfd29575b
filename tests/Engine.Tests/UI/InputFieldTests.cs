/*
 * Checks which characters an input field accepts, when an edit starts and ends, and how the length
 * limit and placeholder behave. Each test gets a fresh scene from Field, usually taps the field to
 * focus it, and then sends text through UiInput as a keyboard would. Text assigned from code needs
 * no focus but passes the same content filter.
 */
using Glowline.Engine.UI;

namespace Glowline.Engine.Tests.UI;

// Typing goes through the static UiInput, which reaches the current world.
[Collection("Serial")]
public class InputFieldTests
{
    /// <summary>
    /// Builds a scene with one field, whose centre is at pixel (270, 480), the point the tests tap.
    /// The label is a child of the field and mirrors its text. MakeCurrent has to run before
    /// typing, or the text would not reach this scene.
    /// </summary>
    private static (UiScene Ui, InputField Field, Label Text) Field(ContentType type)
    {
        var ui = new UiScene();
        var field = ui.Widget<InputField>("Field", UiRect.Centered(new(400, 100)));
        var text = ui.Add("Text", UiRect.Stretch(), field.Owner).Owner.AddComponent<Label>();
        field.TextLabel = text;
        field.ContentType = type;
        ui.World.MakeCurrent();
        return (ui, field, text);
    }

    /// <summary>
    /// A minus counts only as the first character, so "12a-3" gives "123". Decimals keep their
    /// first point and drop later ones, and a comma is turned into a point.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, "Hi there, 7!", "Hi there, 7!")]
    [InlineData(ContentType.IntegerNumber, "12a-3", "123")]
    [InlineData(ContentType.IntegerNumber, "-12-", "-12")]
    [InlineData(ContentType.IntegerNumber, "1.5", "15")]
    [InlineData(ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(ContentType.DecimalNumber, "-0,5", "-0.5")]
    [InlineData(ContentType.DecimalNumber, "7x5", "75")]
    [InlineData(ContentType.DecimalNumber, "\t3", "3")]
    public void TypedTextKeepsOnlyWhatTheContentTypeAllows(ContentType type, string typed, string expected)
    {
        var (ui, field, text) = Field(type);
        ui.Tap(270, 480);
        Assert.True(field.IsFocused);
        // Sent one character at a time, so each is judged against the text accepted so far; the
        // assignment below passes the whole string at once.
        foreach (var c in typed) UiInput.TypeText(c.ToString());
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, text.Text);

        // Text set from code is held to the same rules.
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// Float formatting can produce exponent form. Filtering "1E-05" character by character would
    /// leave "105", so the value is written out in plain digits first. "1e" is no number and only
    /// loses its letter.
    /// </summary>
    [Theory]
    [InlineData("1E-05", "0.00001")]
    [InlineData("-2.5e3", "-2500")]
    [InlineData("1e", "1")]
    public void DecimalTextFromCodeInExponentFormKeepsItsValue(string value, string expected)
    {
        var (_, field, _) = Field(ContentType.DecimalNumber);
        field.Text = value;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void BackspaceFreesTheDecimalPointAgain()
    {
        var (ui, field, _) = Field(ContentType.DecimalNumber);
        ui.Tap(270, 480);
        UiInput.TypeText("2.");
        UiInput.Backspace();
        // The point is accepted because the text is now just "2". A field that merely remembered
        // having seen one would end up with "255".
        UiInput.TypeText("5.5");
        Assert.Equal("25.5", field.Text);
    }

    [Fact]
    public void EditStartsOnClick_EndsOnEnterOrAPressElsewhere_TypingWithoutFocusIsIgnored()
    {
        var (ui, field, _) = Field(ContentType.Standard);
        var changes = new List<string>();
        var ends = new List<string>();
        field.ValueChanged += changes.Add;
        field.EditEnded += ends.Add;

        UiInput.TypeText("lost");
        Assert.Equal("", field.Text);

        ui.Press(270, 480);
        Assert.False(field.IsFocused);     // focus comes with the click, not the press
        ui.Release(270, 480);
        UiInput.TypeText("ab\ncd");        // the line break is Enter: the rest is not typed
        // Text sent in one call raises a single change event, not one per character.
        Assert.Equal(new[] { "ab" }, changes);
        Assert.Equal(new[] { "ab" }, ends);
        Assert.False(field.IsFocused);

        ui.Tap(270, 480);
        UiInput.TypeText("c");
        ui.Tap(10, 10);                    // a press anywhere else ends the edit
        // The second edit continues from the kept text, so "c" is added to "ab".
        Assert.Equal(new[] { "ab", "abc" }, ends);
        Assert.Null(ui.World.Ui.Focused);

        ui.Tap(270, 480);
        field.Owner.SetActive(false);      // so does hiding the field
        Assert.Equal(3, ends.Count);
        UiInput.TypeText("x");
        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void CharacterLimitAndPlaceholder()
    {
        var (ui, field, _) = Field(ContentType.IntegerNumber);
        var hint = ui.Add("Hint", UiRect.Stretch(), field.Owner).Owner.AddComponent<Label>();
        hint.Text = "0 or 1";
        field.Placeholder = hint;
        field.CharacterLimit = 3;
        field.Text = "";
        Assert.True(hint.Enabled);
        ui.Tap(270, 480);
        // All five are digits, so the content type lets them through and only the limit cuts the
        // text to three.
        UiInput.TypeText("12345");
        Assert.Equal("123", field.Text);
        Assert.False(hint.Enabled);
    }
}
