using Brintel.Engine;

namespace Enemy;

/// <summary>
/// The login scene's form: switches between the sign-in and sign-up panels, enables each form's submit
/// only while its fields are long enough, and quits on the Back key. The submits do nothing.
/// </summary>
/// <remarks>
/// Lengths are counted in 16-bit text units, so a character outside the basic multilingual plane counts
/// twice. Nothing a player types here is ever logged or stored.
/// </remarks>
public sealed class SC_LoginSystem : Behaviour
{
    public InputField? register_user;
    public InputField? register_email;
    public InputField? register_pass;
    public InputField? register_repass;
    public InputField? login_email;
    public InputField? login_pass;
    public Label? prompt_error;
    public Label? prompt_error2;
    public GameObject? canvas_signin;
    public GameObject? canvas_signup;
    public Button? submit_login;
    public Button? submit_register;

    public const string ExitLog = "Exit the game success.";

    public const int MinUser = 3;
    public const int MinEmail = 10;
    public const int MinPass = 4;

    public void SwitchToRegister()
    {
        canvas_signin!.SetActive(false);
        canvas_signup!.SetActive(true);
        ClearErrors();
    }

    public void BackToLogin()
    {
        canvas_signin!.SetActive(true);
        canvas_signup!.SetActive(false);
        ClearErrors();
    }

    public void VerifyInputsSignIn()
    {
        // The checks run in order and stop at the first that fails.
        bool ready = login_email!.Text.Length >= MinEmail
            && login_pass!.Text.Length >= MinPass;
        submit_login!.Interactable = ready;
    }

    public void VerifyInputsSignUp()
    {
        bool ready = register_user!.Text.Length >= MinUser
            && register_email!.Text.Length >= MinEmail
            && register_pass!.Text.Length >= MinPass
            && register_repass!.Text.Length >= MinPass;
        submit_register!.Interactable = ready;
    }

    /// <summary>The sign-in submit: there is no account service behind it.</summary>
    public void LoginButton() { }

    /// <summary>The sign-up submit: there is no account service behind it.</summary>
    public void RegisterButton() { }

    protected override void Update()
    {
        if (!BackKeyDown) return;
        Quit();
        Log(ExitLog);
    }

    private void ClearErrors()
    {
        prompt_error!.Text = "";
        prompt_error2!.Text = "";
    }
}
