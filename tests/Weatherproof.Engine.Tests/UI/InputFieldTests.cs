/*
 * Drives an input field with simulated mouse and keyboard input and checks its text, focus,
 * end-edit calls and caret. NewField builds the field with its label and placeholder; a test then
 * queues input on fx.Input, and fx.Play runs it. Assertions on typed text must therefore come
 * after Play.
 */
using System.Numerics;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The listener is added before the field is handed out, so the list holds the text of each
    /// end-edit call in order. Comparing it with a single entry also proves that there was just one
    /// call.
    /// </summary>
    private static (UiFixture Fx, InputField Field, Text Label, Text Placeholder, List<string> Ended) NewField()
    {
        var fx = new UiFixture();
        var box = fx.Box("Field", 100, 100, 400, 80);
        box.AddComponent<Image>();
        var label = fx.Box("Text", 0, 0, 400, 80, box.Transform).AddComponent<Text>();
        var placeholder = fx.Box("Placeholder", 0, 0, 400, 80, box.Transform).AddComponent<Text>(t => t.Value = "Enter…");
        var field = box.AddComponent<InputField>(f =>
        {
            f.TextComponent = label;
            f.Placeholder = placeholder;
        });
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        return (fx, field, label, placeholder, ended);
    }

    [Fact]
    public void ClickTypeAndEnterEndsTheEditOnce()
    {
        var (fx, field, label, placeholder, ended) = NewField();
        // A deconstructed tuple can't be declared with using, so this second variable disposes the
        // fixture.
        using var owner = fx;
        Assert.True(placeholder.Enabled);

        // The click lies inside the box, which spans 100 to 500 by 100 to 180. Backspace takes the
        // x off "12x", and ".5" then makes "12.5".
        fx.Input.MouseClick(new Vector2(200, 140)).Type("12x").KeyTap(Key.Backspace).Type(".5").KeyTap(Key.Enter);
        fx.Play();

        Assert.Equal("12.5", field.Text);
        Assert.Equal("12.5", label.Value);
        Assert.False(placeholder.Enabled);
        Assert.False(field.IsFocused);
        Assert.Equal(["12.5"], ended);
    }

    [Fact]
    public void EscapeRestoresTheTextItHadWhenFocused()
    {
        var (fx, field, _, _, ended) = NewField();
        using var owner = fx;
        field.Text = "12";

        fx.Input.MouseClick(new Vector2(200, 140)).Type("34").KeyTap(Key.Escape);
        fx.Play();

        Assert.Equal("12", field.Text);
        // Escape ends the edit too, so the listener is called, with the restored text and not the
        // typed one.
        Assert.Equal(["12"], ended);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditKeepingTheText()
    {
        var (fx, field, _, _, ended) = NewField();
        using var owner = fx;

        // The second click is outside the field's box, so the 6 typed after it must not reach the
        // field.
        fx.Input.MouseClick(new Vector2(200, 140)).Type("5").MouseClick(new Vector2(800, 1500)).Type("6");
        fx.Play();

        Assert.Equal("5", field.Text);
        Assert.Equal(["5"], ended);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndCode()
    {
        var (fx, field, _, _, _) = NewField();
        using var owner = fx;
        field.CharacterLimit = 3;
        field.Text = "abcdef";
        Assert.Equal("abc", field.Text);

        // The field is full with "abc", so it has to be emptied before typing can add anything.
        field.Text = "";
        fx.Input.MouseClick(new Vector2(200, 140)).Type("12345");
        fx.Play();
        Assert.Equal("123", field.Text);
    }

    [Fact]
    public void AFocusedFieldShowsACaretInTheDrawList()
    {
        var (fx, field, label, _, _) = NewField();
        using var owner = fx;
        fx.Input.MouseClick(new Vector2(200, 140));
        fx.Play();

        Assert.True(field.IsFocused);
        Assert.Same(field, fx.Ui.FocusedInputField);
        Assert.Contains(fx.DrawList(), i => ReferenceEquals(i.Source, label) && i.HasCaret);
    }
}
