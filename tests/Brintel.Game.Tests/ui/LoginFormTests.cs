/*
 * Exercises the login scene by typing into its fields, tapping its controls and reading back
 * panels, submit buttons, error lines, log and store. An edit rechecks only the form that owns the
 * field, by minimum lengths in UTF-16 units: 10 and 4 for sign-in, and 3, 10, 4 and 4 for sign-up.
 * Switching panels empties both error lines, and the submits change nothing when tapped. Each test
 * builds its own LoginScreen, so typed text does not carry over.
 */
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

[Collection(ProcessState.Name)]
public class LoginFormTests
{
    private const string Smile = "\U0001F600"; // outside the basic multilingual plane: two 16-bit units
    /// <summary>
    /// Exactly the shortest email the forms accept; Email9 is one unit short, so the pair brackets
    /// the limit.
    /// </summary>
    private const string Email10 = "ab@cd.info";
    private const string Email9 = "a@bcd.com";

    private static readonly string[] SignInFields = ["login_email", "login_pass"];
    /// <summary>
    /// The order matters: one test zips this array with a user name, an email and two passwords.
    /// </summary>
    private static readonly string[] SignUpFields = ["register_user", "register_email", "register_pass", "register_repass"];

    [Fact]
    public void At_load_the_sign_in_panel_shows_both_submits_are_disabled_and_the_form_holds_the_scene_objects()
    {
        var s = new LoginScreen();
        var f = s.Form;

        Assert.True(s.Shown("canvas_signin"));
        Assert.False(s.Shown("canvas_signup"));
        Assert.False(s.Enabled("submit_login"));
        Assert.False(s.Enabled("submit_register"));
        Assert.Equal(["", ""], new[] { s.Game.Label("prompt_error"), s.Game.Label("prompt_error2") });

        // Each reference of the form is the object of the same name, so no field feeds another's check.
        Assert.Equal(
            ["register_user", "register_email", "register_pass", "register_repass", "login_email", "login_pass",
                "prompt_error", "prompt_error2", "canvas_signin", "canvas_signup", "submit_login", "submit_register"],
            new[]
            {
                f.register_user!.Name, f.register_email!.Name, f.register_pass!.Name, f.register_repass!.Name,
                f.login_email!.Name, f.login_pass!.Name, f.prompt_error!.Name, f.prompt_error2!.Name,
                f.canvas_signin!.Name, f.canvas_signup!.Name, f.submit_login!.Name, f.submit_register!.Name,
            });
    }

    /// <summary>
    /// Lengths count string units, not visible characters: a password of two smileys is 4 units and
    /// passes, while four smileys and a letter make a 9-unit email that fails.
    /// </summary>
    [Theory]
    [InlineData(Email9, "twenty-units-secret!", false)]
    [InlineData(Email10, "pass", true)]
    [InlineData(Email10, "pas", false)]
    [InlineData(Smile + Smile + Smile + Smile + Smile, "pass", true)] // 5 characters, 10 units
    [InlineData(Smile + Smile + Smile + Smile + "a", "pass", false)] // 5 characters, 9 units
    [InlineData(Email10, Smile + Smile, true)]
    [InlineData("", "", false)]
    public void Sign_in_is_enabled_from_an_email_of_10_units_and_a_password_of_4(string email, string pass, bool enabled)
    {
        var s = new LoginScreen();
        s.Type("login_email", email);
        s.Type("login_pass", pass);
        Assert.Equal(enabled, s.Enabled("submit_login"));
    }

    /// <summary>
    /// Each disabled row leaves a single field exactly one unit short, so a failing row points to
    /// the limit that moved.
    /// </summary>
    [Theory]
    [InlineData("ab", Email10, "pass", "pass", false)]
    [InlineData("abc", Email10, "pass", "word", true)] // the passwords need not agree
    [InlineData("abc", Email9, "pass", "pass", false)]
    [InlineData("abc", Email10, "pas", "pass", false)]
    [InlineData("abc", Email10, "pass", "pas", false)]
    [InlineData(Smile, Email10, "pass", "pass", false)] // one character, 2 units
    [InlineData(Smile + "a", Email10, "pass", "pass", true)] // two characters, 3 units
    public void Sign_up_is_enabled_from_3_10_4_and_4_units(string user, string email, string pass, string repass, bool enabled)
    {
        var s = new LoginScreen();
        s.Type("register_user", user);
        s.Type("register_email", email);
        s.Type("register_pass", pass);
        s.Type("register_repass", repass);
        Assert.Equal(enabled, s.Enabled("submit_register"));
    }

    /// <summary>
    /// Built from the two arrays, so a field added to either gets its own case.
    /// </summary>
    public static TheoryData<string> EveryField() => new(SignInFields.Concat(SignUpFields));

    [Theory]
    [MemberData(nameof(EveryField))]
    public void An_edit_of_any_field_rechecks_its_own_form_and_leaves_the_other_alone(string field)
    {
        var s = new LoginScreen();
        s.Type("login_email", Email10);
        s.Type("login_pass", "pass");
        s.Type("register_user", "abc");
        s.Type("register_email", Email10);
        s.Type("register_pass", "pass");
        s.Type("register_repass", "pass");
        // Both forms start out valid, so a submit that turns off later can only be due to the edit
        // under test.
        Assert.True(s.Enabled("submit_login") && s.Enabled("submit_register"));

        bool signIn = SignInFields.Contains(field);
        string own = signIn ? "submit_login" : "submit_register";
        string other = signIn ? "submit_register" : "submit_login";
        string whole = s.Field(field).Text;

        // Two characters are below every limit, the lowest being 3, so this cut disables the
        // owning form whichever field it is.
        s.Type(field, whole[..2]);
        Assert.False(s.Enabled(own));
        Assert.True(s.Enabled(other));
        s.Type(field, whole);
        Assert.True(s.Enabled(own));
    }

    [Fact]
    public void Switching_shows_one_panel_empties_both_error_lines_and_repeats_to_the_same_state()
    {
        var s = new LoginScreen();
        var f = s.Form;
        // Fills both error lines before each switch; otherwise the empty check in AssertState
        // would pass even if the switch cleared nothing.
        void Dirty() => (f.prompt_error!.Text, f.prompt_error2!.Text) = ("x", "y");
        void AssertState(bool signIn)
        {
            Assert.Equal(signIn, s.Shown("canvas_signin"));
            Assert.Equal(!signIn, s.Shown("canvas_signup"));
            Assert.Equal(["", ""], new[] { f.prompt_error!.Text, f.prompt_error2!.Text });
        }

        Dirty();
        s.Game.Tap("signup");
        AssertState(signIn: false);
        Dirty();
        // The sign-up panel is already showing, so this second call proves the switch sets a state
        // and does not toggle it.
        f.SwitchToRegister();
        AssertState(signIn: false);

        Dirty();
        s.Game.Tap("signin");
        AssertState(signIn: true);
        Dirty();
        f.BackToLogin();
        AssertState(signIn: true);
    }

    [Fact]
    public void A_switch_with_its_panel_left_empty_keeps_the_steps_before_it()
    {
        var s = new LoginScreen();
        // Clears only the form's reference; the panel object stays in the scene, so it can still
        // be looked up by name below.
        s.Form.canvas_signup = null;
        s.Form.prompt_error!.Text = "x";
        s.Game.NewLog();

        s.Game.Tap("signup");

        // These checks pin the order of the steps: the sign-in panel is hidden first, then the
        // empty reference stops the switch before it reaches the error lines. So "x" survives, and
        // the tap leaves a single log line instead of throwing into the test.
        Assert.False(s.Shown("canvas_signin"));
        Assert.False(s.Shown("canvas_signup"));
        Assert.Equal("x", s.Game.Label("prompt_error"));
        Assert.Single(s.Game.NewLog());
    }

    [Fact]
    public void The_back_key_requests_the_quit_and_then_writes_its_line_in_the_same_frame()
    {
        var s = new LoginScreen();
        s.Game.NewLog();
        // Stays -1 if no line is written. The handler copies the request count at the moment of
        // logging, so a final 1 proves that the quit was requested before the line was written.
        int quitsWhenLogged = -1;
        s.Game.Runtime.Log.LineWritten += _ => quitsWhenLogged = s.Game.Runtime.QuitRequests;

        s.Game.Host.Back();

        Assert.Equal(["Exit the game success."], s.Game.NewLog().ToArray());
        Assert.Equal(1, quitsWhenLogged);
        Assert.True(s.Game.Runtime.HasQuit);
    }

    [Fact]
    public void The_submits_do_nothing_even_when_enabled()
    {
        var s = new LoginScreen();
        s.Type("login_email", Email10);
        s.Type("login_pass", "pass");
        s.Game.NewLog();

        s.Game.Tap("submit_login");
        s.Game.Tap("signup");
        foreach (var (field, text) in SignUpFields.Zip(new[] { "abc", Email10, "pass", "pass" })) s.Type(field, text);
        s.Game.Tap("submit_register");
        // Gives work put off to a later frame, such as a scene change, the chance to show before
        // the checks.
        s.Game.Frame();

        Assert.Empty(s.Game.NewLog());
        Assert.Equal(0, s.Game.Runtime.QuitRequests);
        Assert.Equal(BrintelGame.LoginScene, s.Game.Scene.Name);
        Assert.True(s.Shown("canvas_signup"));
        Assert.Equal(["", ""], new[] { s.Game.Label("prompt_error"), s.Game.Label("prompt_error2") });
        Assert.Equal(Email10, s.Field("login_email").Text);
    }

    [Fact]
    public void Nothing_typed_is_logged_or_stored_and_passwords_show_masked()
    {
        var s = new LoginScreen();
        // Each text carries its field's name, so a leaked line tells where it came from. All are
        // longer than 10 units, so both submits are enabled when tapped, although the two sign-up
        // passwords differ.
        var typed = SignInFields.Concat(SignUpFields).ToDictionary(f => f, f => $"secret-{f}-{Smile}");
        foreach (var (field, text) in typed) s.Type(field, text);
        s.Game.Tap("submit_login");
        s.Game.Tap("signup");
        s.Game.Tap("submit_register");
        s.Game.Tap("signin");
        // The back key writes a line of its own, so the log check below has something to go
        // through.
        s.Game.Host.Back();

        Assert.All(s.Game.Log, line => Assert.DoesNotContain("secret", line));
        // The store must see no write at all, not merely none that holds typed text.
        Assert.Empty(s.Store.Writes);
        Assert.Equal(0, s.Store.Saves);
        foreach (var (field, text) in typed)
        {
            // The suffix also matches register_repass, so three of the six fields must be masked
            // and the other three must show their text.
            bool password = field.EndsWith("pass");
            Assert.Equal(password, s.Field(field).Masked);
            Assert.Equal(password, !s.Field(field).DisplayText.Contains("secret"));
        }
    }
}
