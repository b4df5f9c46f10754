/*
 * Tests the text field through a small form: typing, caret and masking, Backspace, focus, the
 * clipboard, and the Confirm and Cancel buttons. World builds two linked fields that share an ok
 * and a cancel button, and Pressed records which button's handler ran. Tests feed input through
 * the headless host, or straight into the runtime's input when several events must fall within one
 * frame, and then read the field's text, its label or the clipboard. A field has to be focused, by
 * a tap or by Focus, before it takes any input.
 */
using System.Numerics;

namespace BauCua.Engine.Tests;

public class TextFieldTests
{
    /// <summary>
    /// Target of both buttons; one shared list shows the order of the presses as well as their
    /// number.
    /// </summary>
    private sealed class Pressed : Component
    {
        public List<string> Calls { get; } = [];
    }

    /// <summary>
    /// The first field is plain and leads to the second through Next; the second is masked and has
    /// no Next. The locals are filled by the scene's build lambda, which is why they start as null
    /// and are returned with '!'.
    /// </summary>
    private static (TestWorld World, TextField First, TextField Second, Pressed Pressed) World()
    {
        TextField? first = null, second = null;
        Pressed? pressed = null;
        var world = TestWorld.With(("form", s =>
        {
            var canvas = s.Add("Canvas");
            canvas.AddComponent<Canvas>();
            pressed = canvas.AddComponent<Pressed>();
            var ok = TestWorld.Panel(canvas, "ok", new Vector2(0, -200), new Vector2(80, 40)).AddComponent<Button>();
            ok.Bind(pressed, static p => p.Calls.Add("ok"));
            var cancel = TestWorld.Panel(canvas, "cancel", new Vector2(200, -200), new Vector2(80, 40)).AddComponent<Button>();
            cancel.Bind(pressed, static p => p.Calls.Add("cancel"));
            first = Field(canvas, "first", 100, ok, cancel, masked: false);
            second = Field(canvas, "second", 0, ok, cancel, masked: true);
            first.Next = second;
        }
        ));
        world.Host.Frame();
        return (world, first!, second!, pressed!);
    }

    /// <summary>
    /// The box carries the image and tap area, and the text sits on a child object. The limit of 5
    /// is what the typing and paste tests run into.
    /// </summary>
    private static TextField Field(SceneObject canvas, string name, float y, Button ok, Button cancel, bool masked)
    {
        var box = TestWorld.Panel(canvas, name, new Vector2(0, y), new Vector2(300, 50));
        var label = new SceneObject("text", box).AddComponent(new TextLabel());
        return box.AddComponent(new TextField { Label = label, Confirm = ok, Cancel = cancel, Masked = masked, MaxLength = 5 });
    }

    [Fact]
    public void A_tapped_field_takes_the_letters_in_order_with_its_keys_and_shows_a_caret_or_dots()
    {
        var (world, first, second, pressed) = World();
        // Nothing has focus yet, so these letters must be dropped and not kept for the field
        // tapped next.
        world.Host.Type("ignored");
        Assert.Equal("", first.Text);

        world.Host.Tap("Canvas/first");
        Assert.True(first.Focused);
        Assert.Equal("|", first.Label!.Text);
        // Letters and keys of one frame keep their order: "ư", Backspace, "ờ", Tab, then the rest.
        var input = world.Runtime.Input;
        // All of this reaches the fields in a single frame. Backspace removes 'ư', 'ờ' and its
        // combining mark stay in the first field, Tab moves the focus, and 'x' and the emoji land
        // in the second. The line break is dropped.
        input.Typed('ư');
        input.KeyPressed(Key.Backspace);
        input.Typed('ờ');
        input.Typed('\u0301');
        input.KeyPressed(Key.Tab);
        input.Typed('x');
        input.Typed(0x1F600);
        input.Typed('\n');
        world.Host.Frame();

        Assert.Equal("ờ\u0301", first.Text);
        // The caret has gone from the first label because Tab took the focus away.
        Assert.Equal("ờ\u0301", first.Label.Text);
        Assert.Equal("x\U0001F600", second.Text);
        // One dot a letter, not one a UTF-16 unit: the text is three units long, but the emoji is
        // a single letter. The caret is not masked.
        Assert.Equal("••|", second.Label!.Text);
        // Two of the five letters are used, so 'abc' fits and 'def' is dropped. The limit counts
        // letters too, as the result is six UTF-16 units long.
        world.Host.Type("abcdef");
        Assert.Equal("x\U0001F600abc", second.Text);

        // Enter presses the field's Confirm button and Escape its Cancel button, though neither
        // was tapped.
        world.Host.PressKey(Key.Enter);
        world.Host.PressKey(Key.Escape);
        Assert.Equal(["ok", "cancel"], pressed.Calls);
    }

    [Fact]
    public void Backspace_takes_off_a_whole_letter_with_its_marks()
    {
        var (world, first, _, _) = World();
        first.Focus();
        // The escape takes exactly four hex digits, so the final 'e' is a letter of its own.
        world.Host.Type("á\u0323e");

        world.Host.PressKey(Key.Backspace);
        Assert.Equal("á\u0323", first.Text);
        // With 'e' gone, two more presses must leave nothing behind, not even a stray mark.
        world.Host.PressKey(Key.Backspace);
        world.Host.PressKey(Key.Backspace);
        Assert.Equal("", first.Text);
    }

    [Fact]
    public void While_a_field_has_focus_the_back_key_and_key_bindings_are_the_fields_until_the_key_is_let_go()
    {
        var (world, first, _, _) = World();
        var bound = 0;
        world.Runtime.Keys.BindAction(Key.Digit1, () => bound++);
        var input = world.Runtime.Input;

        first.Focus();
        // The back key goes down while the field has focus, so the game must not see it as held.
        input.SetBackHeld(true);
        world.Host.Frame();
        Assert.False(input.BackHeld);
        // Hiding the field drops its focus by the next frame, but the key is still the same press
        // and stays hidden from the game. Otherwise the press that left the field would also act
        // as a step back in the game.
        world.Scene.FindPath("Canvas/first")!.Hide();
        world.Host.Frame();
        Assert.Null(world.Runtime.FocusedField);
        Assert.False(input.BackHeld);
        // Letting go ends the field's claim, so a new press counts for the game at once, with no
        // frame in between.
        input.SetBackHeld(false);
        input.SetBackHeld(true);
        Assert.True(input.BackHeld);
        input.SetBackHeld(false);

        world.Scene.FindPath("Canvas/first")!.Show();
        first.Focus();
        world.Host.PressKey(Key.Digit1);
        Assert.Equal(0, bound);
        // Destroying the focused field must give the keys back as well, or the binding would stay
        // silent for good.
        first.Object.Destroy();
        world.Host.Frame();
        world.Host.PressKey(Key.Digit1);
        Assert.Equal(1, bound);
    }

    /// <summary>
    /// The limit is five letters. In the first row three are typed, so only 'de' fits; in the
    /// second the tab and the bell character are dropped; in the third the paste ends at the line
    /// break; in the last the marked 'ờ' counts as one letter, leaving room for 'bc' after 'xy'.
    /// </summary>
    [Theory]
    [InlineData("abc", "defgh", "abcde")]
    [InlineData("", "a\tb\u0007c", "abc")]
    [InlineData("", "first\r\nsecond", "first")]
    [InlineData("xy", "ờ\u0301bcdef", "xyờ\u0301bc")]
    public void Paste_adds_the_clipboards_first_line_of_letters_up_to_the_fields_length(string typed, string clipboard, string expected)
    {
        var (world, first, _, _) = World();
        first.Focus();
        world.Host.Type(typed);
        world.Runtime.Clipboard.Text = clipboard;

        world.Host.PressKey(Key.Paste);

        Assert.Equal(expected, first.Text);
    }

    [Fact]
    public void Copy_puts_the_line_on_the_clipboard_but_never_a_masked_one_and_a_paste_a_hook_takes_adds_nothing()
    {
        var (world, first, second, _) = World();
        first.Focus();
        world.Host.Type("ab");
        world.Host.PressKey(Key.Copy);
        Assert.Equal("ab", world.Runtime.Clipboard.Text);

        // The clipboard still holds the first field's 'ab' afterwards, which shows that copying
        // from a masked field neither writes its text nor clears what was there.
        second.Focus();
        world.Host.Type("pw");
        world.Host.PressKey(Key.Copy);
        Assert.Equal("ab", world.Runtime.Clipboard.Text);

        var seen = new List<string>();
        // The hook sees the text before it is added, and returning true means it has taken the
        // paste. Here it takes 'ab', so the field stays 'pw', and refuses 'c', which is then added
        // as usual.
        second.Pasting = text =>
        {
            seen.Add(text);
            return text == "ab";
        };
        world.Host.PressKey(Key.Paste);
        Assert.Equal("pw", second.Text);
        world.Runtime.Clipboard.Text = "c";
        world.Host.PressKey(Key.Paste);
        Assert.Equal("pwc", second.Text);
        // The hook is asked about both pastes, the refused one included.
        Assert.Equal(["ab", "c"], seen);
    }
}
