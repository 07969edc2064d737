/*
 * Drives an InputField as a user would, with clicks, typed text and key presses on a headless
 * host, and checks its text, labels and events. Each test puts a 200 by 50 field on a canvas and
 * focuses it by clicking its centre, since typing counts only while it has the focus. What the
 * label shows can differ from the field's text: it may add a cursor bar or show the placeholder.
 */
using System.Numerics;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Input;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

public sealed class InputFieldTests
{
    [Fact]
    public void A_pressed_field_takes_the_keyboard_edits_within_its_limit_and_a_press_elsewhere_ends_the_edit()
    {
        using var host = new HeadlessHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = host.CreateObject("Code", canvas.Transform);
        var rect = RectLayout.Of(o);
        rect.SizeDelta = new Vector2(200, 50);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        field.characterLimit = 5;
        field.textComponent = host.CreateObject("Text", o.Transform).AddComponent<Label>();
        field.placeholder = "Your code";
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        host.Step();
        Assert.Equal("Your code", field.textComponent.text);

        // Typed before the field has the focus, this must be dropped and not saved up: it does not
        // turn up after the click either.
        host.World.Input.TypeText("ignored");
        host.Step();
        Assert.Equal("", field.text);
        host.Click(EventSystem.ScreenRectOf(o)!.Value.Center);
        Assert.True(field.isFocused);
        host.World.Input.TypeText("Ana-7xyz");
        host.Step();
        // Eight characters arrive against a limit of 5, so the first five stay and "xyz" is lost.
        Assert.Equal("Ana-7", field.text);
        // The bar marks the cursor and exists in the label only, never in the field's text.
        Assert.Equal("Ana-7|", field.textComponent.text);
        host.PressKey(KeyCode.Backspace);
        Assert.Equal("Ana-", field.text);
        // The text typed in one go raises a single change, already cut to the limit; the backspace
        // raises another.
        Assert.Equal(["Ana-7", "Ana-"], changes);

        host.Click(new Vector2(2, 2));
        Assert.False(field.isFocused);
        Assert.Null(host.World.Input.TextFocus);
        Assert.Equal(["Ana-"], ended);
        Assert.Equal("Ana-", field.textComponent.text);
    }

    [Fact]
    public void A_placeholder_label_of_its_own_shows_the_placeholder_only_while_the_field_is_empty_and_not_being_edited()
    {
        using var host = new HeadlessHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = host.CreateObject("Code", canvas.Transform);
        RectLayout.Of(o).SizeDelta = new Vector2(200, 50);
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        field.textComponent = host.CreateObject("Text", o.Transform).AddComponent<Label>();
        var hint = host.CreateObject("Hint", o.Transform).AddComponent<Label>();
        field.placeholderComponent = hint;
        field.placeholder = "your name";
        host.Step();
        // With a label for the placeholder, the text label stays empty instead of showing it.
        Assert.Equal(("", "your name"), (field.textComponent.text, hint.text));

        host.Click(EventSystem.ScreenRectOf(o)!.Value.Center);
        host.Step();
        Assert.Equal(("|", ""), (field.textComponent.text, hint.text));
        host.World.Input.TypeText("Ana");
        host.PressKey(KeyCode.Return);
        // The bar is gone from the label, so Return has ended the edit while keeping the text.
        Assert.Equal(("Ana", ""), (field.textComponent.text, hint.text));
    }
}
