using Brintel.Engine;
using Brintel.Game.State;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

/// <summary>
/// The "Login" scene: the city wallpaper in the world, and on the canvas above it the game's title and the
/// sign-in and sign-up forms on two panels, of which the sign-in panel shows at load. The canvas root carries
/// <see cref="SC_LoginSystem"/>; every edit of a field runs its form's check, so each submit is enabled
/// only while its form's fields are long enough (both start disabled). Password fields are masked.
/// </summary>
public static class LoginSceneBuilder
{
    private const int TextLimit = 64;
    private const int EmailLimit = 128;

    public static void Build(Scene scene)
    {
        var world = Node.Root(scene, "World", Space.World);
        world.Child("background", FullWorld).Image(Wallpaper.CityPlus.Art);

        var canvas = Node.Root(scene, "Canvas", Space.Canvas);
        canvas.Child("shade", FullScreen).Panel(0x66000000);
        var form = canvas.With<SC_LoginSystem>();

        Title(canvas);
        SignIn(canvas, form);
        SignUp(canvas, form);
        WayBack(canvas, scene);
    }

    public const string NoAccountsText = "Accounts are not available yet. Your progress stays on this device.";

    /// <summary>
    /// The forms reach no account service, so the scene says so and offers the way back to the game: the
    /// main scene, loaded afresh as at a new start.
    /// </summary>
    private static void WayBack(Node canvas, Scene scene)
    {
        var back = canvas.Child("backtogame", At(-178, 440), Box(160, 52)).Image(Art.ButtonDark)
            .Button(() => scene.Runtime!.RequestSceneLoad(BrintelGame.MainScene));
        back.Child("caption", Box(150, 30)).Text("‹ BACK TO GAME", 16, Colors.White, bold: true);
        var note = canvas.Child("noaccounts", At(0, -452), Box(520, 34)).Panel(Colors.Glass, 17);
        note.Child("noaccountstext", Box(500, 24)).Text(NoAccountsText, 14, Colors.Soft);
    }

    private static void Title(Node canvas)
    {
        var title = canvas.Child("Title", At(0, 330), Box(500, 220));
        title.Child("glow", At(0, 40), Box(190, 190)).Image(Art.Glow);
        title.Child("coin", At(0, 40), Box(110, 110)).Image(Art.Coin);
        title.Child("name", At(0, -45), Box(480, 56)).Text("BRINTEL", 46, Colors.Gold, bold: true);
        title.Child("tagline", At(0, -85), Box(480, 26)).Text("Tap, mine and grow your coin", 17, Colors.Soft);
    }

    /// <summary>The sign-in panel: email, password, the error line, the submit and the way to sign up.</summary>
    private static void SignIn(Node canvas, SC_LoginSystem form)
    {
        var panel = canvas.Child("canvas_signin", At(0, -95), Box(540, 560));
        var card = panel.Child("SignInCard", At(0, 40), Box(460, 440)).Panel(Colors.Card, 28, Colors.GlassBorder, 2);
        card.Child("heading", At(0, 180), Box(400, 40)).Text("Sign in", 28, Colors.White, bold: true);
        card.Child("hint", At(0, 146), Box(400, 24)).Text("Welcome back, miner", 15, Colors.Dim);

        var email = Entry(card, "login_email", 84, "Email", "Email address", EmailLimit);
        var pass = Entry(card, "login_pass", -6, "Password", "Password", TextLimit, masked: true);
        var error = card.Child("prompt_error", At(0, -68), Box(420, 26)).Text("", 15, Colors.Warning, wrap: true).Label;
        var submit = Submit(card, "submit_login", -130, "SIGN IN", form.LoginButton);
        email.SubmitControl = pass.SubmitControl = submit.GameObject;

        panel.Child("signup", At(0, -230), Box(360, 48)).Text("No account yet?  SIGN UP", 17, Colors.Sky, bold: true)
            .Button(form.SwitchToRegister);

        form.login_email = email;
        form.login_pass = pass;
        form.prompt_error = error;
        form.canvas_signin = panel;
        form.submit_login = submit;
        foreach (var field in new[] { email, pass }) field.OnEdit(form.VerifyInputsSignIn);
    }

    /// <summary>The sign-up panel, hidden at load: user name, email, two passwords, the error line and the submit.</summary>
    private static void SignUp(Node canvas, SC_LoginSystem form)
    {
        var panel = canvas.Child("canvas_signup", At(0, -110), Box(540, 640));
        var card = panel.Child("SignUpCard", At(0, 40), Box(460, 560)).Panel(Colors.Card, 28, Colors.GlassBorder, 2);
        card.Child("heading", At(0, 240), Box(400, 40)).Text("Create account", 28, Colors.White, bold: true);
        card.Child("hint", At(0, 206), Box(400, 24)).Text("Start mining in a minute", 15, Colors.Dim);

        var user = Entry(card, "register_user", 142, "User name", "User name", TextLimit);
        var email = Entry(card, "register_email", 64, "Email", "Email address", EmailLimit);
        var pass = Entry(card, "register_pass", -14, "Password", "Password", TextLimit, masked: true);
        var repass = Entry(card, "register_repass", -92, "Repeat password", "Password again", TextLimit, masked: true);
        var error = card.Child("prompt_error2", At(0, -148), Box(420, 26)).Text("", 15, Colors.Warning, wrap: true).Label;
        var submit = Submit(card, "submit_register", -208, "SIGN UP", form.RegisterButton);
        foreach (var field in new[] { user, email, pass, repass }) field.SubmitControl = submit.GameObject;

        panel.Child("signin", At(0, -300), Box(400, 48)).Text("Have an account?  SIGN IN", 17, Colors.Sky, bold: true)
            .Button(form.BackToLogin);

        form.register_user = user;
        form.register_email = email;
        form.register_pass = pass;
        form.register_repass = repass;
        form.prompt_error2 = error;
        form.canvas_signup = panel;
        form.submit_register = submit;
        foreach (var field in new[] { user, email, pass, repass }) field.OnEdit(form.VerifyInputsSignUp);
        panel.Hidden();
    }

    /// <summary>A caption above a text field; the field object carries the given name.</summary>
    private static InputField Entry(Node card, string name, float y, string caption, string placeholder, int limit,
        bool masked = false)
    {
        card.Child(name + "_caption", At(0, y + 38), Box(400, 20)).Text(caption.ToUpperInvariant(), 12, Colors.Dim, TextAlign.Left, bold: true);
        return card.Child(name, At(0, y), Box(400, 52)).Input(placeholder, 20, limit, masked).Field;
    }

    /// <summary>A submit button, disabled until its form's fields are long enough.</summary>
    private static Button Submit(Node card, string name, float y, string caption, Action submit)
    {
        var node = card.Child(name, At(0, y), Box(300, 62)).Image(Art.ButtonGold).Button(submit);
        node.Child("caption", Box(280, 36)).Text(caption, 22, Colors.Ink, bold: true);
        var button = node.Control;
        button.Interactable = false;
        return button;
    }
}
