/*
 * Drives input fields through clicks, typed characters and keys, and checks focus, text, events
 * and the caret. Form holds two fields on one scene and writes their events into a shared Log, so
 * a test can compare the order of events across fields. A field has to be focused, by a click or
 * by ActivateInputField, before typing reaches it. Single-field tests build their own scene.
 */
using System.Numerics;
using QVPlay.Engine.Input;
using QVPlay.Engine.Ui;

namespace QVPlay.Engine.Tests.Ui;

public class InputFieldTests
{
    sealed class Form : IDisposable
    {
        /// <summary>
        /// Ui and Log are set by their initialisers before this body runs, so the fields can be
        /// created on Ui.Root and the listeners can use Log. The closing frame lets the first click
        /// find laid-out fields.
        /// </summary>
        public Form()
        {
            Email = UiFactory.CreateInputField(Ui.Root, "email", "E-mail", new Vector2(0, 100), contentType: ContentType.EmailAddress);
            Password = UiFactory.CreateInputField(Ui.Root, "password", "Password", new Vector2(0, -100), contentType: ContentType.Password);
            foreach (var f in new[] { Email, Password })
            {
                var name = f.Name;
                f.OnValueChanged.AddListener(v => Log.Add($"{name} changed {v}"));
                f.OnEndEdit.AddListener(v => Log.Add($"{name} end {v}"));
                f.OnSubmit.AddListener(v => Log.Add($"{name} submit {v}"));
            }
            Ui.Host.Frame();
        }

        public UiScene Ui { get; } = new();
        public InputField Email { get; }
        public InputField Password { get; }
        public List<string> Log { get; } = new();
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Click_focuses_typing_and_backspace_edit_and_enter_ends_the_edit()
    {
        using var f = new Form();
        Assert.True(f.Ui.Host.IsTextVisible("E-mail"));
        f.Ui.Click(f.Email.Object);
        Assert.True(f.Email.IsFocused);
        Assert.Equal(f.Email.Object, f.Ui.Events.Selected);

        f.Ui.Host.Type("ab@c");
        f.Ui.Host.PressKey(Key.Back);
        Assert.Equal("ab@", f.Email.Text);
        // The placeholder shows while the field is empty and gives way to the text.
        Assert.False(f.Ui.Host.IsTextVisible("E-mail"));
        Assert.True(f.Ui.Host.IsTextVisible("ab@"));

        f.Ui.Host.PressKey(Key.Enter);
        Assert.False(f.Email.IsFocused);
        Assert.Null(f.Ui.Events.Selected);
        // Typing reports a change per character and backspace one more. Enter then reports the end
        // of the edit before the submit.
        Assert.Equal(new[] { "email changed a", "email changed ab", "email changed ab@", "email changed ab@c", "email changed ab@",
            "email end ab@", "email submit ab@" }, f.Log);

        // Further typing goes nowhere.
        f.Ui.Host.Type("zz");
        Assert.Equal("ab@", f.Email.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_once_and_password_text_is_masked()
    {
        using var f = new Form();
        f.Ui.Click(f.Password.Object);
        f.Ui.Host.Type("secret");
        // Six letters give six asterisks on screen, while the listeners still receive the real
        // text.
        Assert.True(f.Ui.Host.IsTextVisible("******"));
        Assert.False(f.Ui.Host.IsTextVisible("secret"));

        f.Ui.Host.Click(new Vector2(100, 100)); // empty canvas
        // The second click finds no field in focus and must not report the end again, hence the
        // count of 1.
        f.Ui.Host.Click(new Vector2(120, 100));
        Assert.False(f.Password.IsFocused);
        Assert.Equal(1, f.Log.Count(l => l == "password end secret"));
        Assert.DoesNotContain(f.Log, l => l.Contains("submit"));

        // Clicking another field moves the focus and ends this edit.
        f.Ui.Click(f.Email.Object);
        f.Ui.Click(f.Password.Object);
        Assert.True(f.Password.IsFocused);
        // Nothing was typed into the e-mail field, so its end event carries no text after the
        // name.
        Assert.Contains("email end ", f.Log);
    }

    [Fact]
    public void Enter_handlers_can_move_the_focus_without_the_same_enter_submitting_the_next_field()
    {
        using var f = new Form();
        // Runs while Enter is being handled. If the newly focused field saw the same key press,
        // its edit would end at once and "password end" would be logged.
        f.Email.OnEndEdit.AddListener(_ => f.Password.ActivateInputField());
        f.Email.ActivateInputField();
        f.Ui.Host.Frame();
        f.Ui.Host.Type("a@b");
        f.Ui.Host.PressKey(Key.Enter);
        Assert.True(f.Password.IsFocused);
        Assert.Equal(f.Password.Object, f.Ui.Events.Selected);
        Assert.DoesNotContain(f.Log, l => l.StartsWith("password end", StringComparison.Ordinal));

        // Refocusing the same field from its own handler keeps it focused.
        f.Password.OnEndEdit.AddListener(v => { if (v.Length == 0) f.Password.ActivateInputField(); });
        // The password is still empty, so the handler focuses the field again in the middle of
        // ending its edit; that ending must not undo the new focus.
        f.Ui.Host.PressKey(Key.Enter);
        Assert.True(f.Password.IsFocused);
    }

    [Theory]
    [InlineData(ContentType.Standard, 0, "Hello <b>", "Hello <b>")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3.5", "-1235")]
    [InlineData(ContentType.EmailAddress, 0, "a b@@c..d!", "ab@c.d!")]
    public void Content_types_and_the_character_limit_filter_what_is_typed(ContentType type, int limit, string typed, string expected)
    {
        // A limit of 0 means no limit. For integers a minus is kept just at the front, so
        // "-12a-3.5" loses the letter, the second minus and the point. For e-mail the space, the
        // second @ and the repeated dot go, but "!" stays.
        using var ui = new UiScene();
        var field = UiFactory.CreateInputField(ui.Root, "f", contentType: type);
        field.CharacterLimit = limit;
        ui.Host.Frame();
        ui.Click(field.Object);
        ui.Host.Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, field.TextComponent!.DisplayText);

        field.Text = typed; // code is held to the same rules
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void The_caret_is_a_span_of_its_own_that_blinks()
    {
        using var ui = new UiScene();
        var field = UiFactory.CreateInputField(ui.Root, "f");
        ui.Host.Frame();
        ui.Click(field.Object);
        ui.Host.Type("abc");
        // Moves the caret from the end to between "b" and "c", which splits the text into two
        // spans around it.
        ui.Host.PressKey(Key.Left);
        var spans = field.TextComponent!.Spans;
        Assert.Equal(new[] { "ab", "|", "c" }, spans.Select(s => s.Text));
        // The drawn string leaves the caret out; it exists as a span and not as a character of the
        // text.
        Assert.Equal("abc", ui.Host.VisibleTexts().Single(t => t.Owner == field.TextComponent.Object).Text);
        var alphas = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            ui.Host.Frame();
            alphas.Add(field.TextComponent.Spans[1].Color.A);
        }
        // Compared as sets, so the timing is left open, but both states must occur within the 60
        // frames and no alpha in between is allowed.
        Assert.Equal(new HashSet<float> { 0f, field.TextComponent.Color.A }, alphas);
    }
}
