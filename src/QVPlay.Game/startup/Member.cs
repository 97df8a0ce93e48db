using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Input;
using QVPlay.Engine.Prefs;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Startup;

/// <summary>
/// The member panel of the splash scene: the login, sign-up and password-recovery forms and the waiting panel.
/// Each form is single-shot until its result word arrives. Enter moves to the next field (or sends the form),
/// Tab and Shift+Tab move through the fields and buttons of the form on screen, and Enter or Space presses a button.
/// </summary>
public sealed partial class Member : Behaviour
{
    public Transform? rectMember;
    public Transform? rectLogin;
    public Transform? rectMembership;
    public Transform? rectForgotPW;
    public Transform? rectWait;
    public Toggle? toggleAutoLogin;
    public Image? imgWaitLoading;
    public Text? txtMemberWaitMsg;
    public InputField[] inputLogin = Array.Empty<InputField>();
    public InputField[] inputMembership = Array.Empty<InputField>();
    public InputField[] inputForgotPW = Array.Empty<InputField>();
    public Vector2 v2Member = new(2000, 0);
    public Vector2 v2LoginForm = new(0, 1500);
    public Vector2 v2MembershipForm = new(0, 3000);
    public Vector2 v2ForgotPWForm = new(1500, 1500);
    public Vector2 v2WaitForm = new(0, 4500);
    public bool btn;
    /// <summary>
    /// Set while a sign-up is being checked or sent; further presses return at once until a refusal
    /// or the callback clears it.
    /// </summary>
    public bool memberBtnClick;
    public bool forgotBtnClick;
    /// <summary>
    /// The sign-up field that Refuse wants focused; it is read when OK is pressed, not when the
    /// popup opens.
    /// </summary>
    public int tempCallbackNo;

    IPreferences Prefs => Host.GetService<IPreferences>();
    GM Gm => GM.For(Host);
    SplashMsgPopup? Popup => SM.For(Host)?.msgPopup;

    /// <summary>At every start: parks the forms, collects their fields and shows the stored auto-login choice.</summary>
    public void Init()
    {
        LoginForm(false);
        WaitForm(false, "");
        inputLogin = FieldsOf(rectLogin);
        inputMembership = FieldsOf(rectMembership);
        inputForgotPW = FieldsOf(rectForgotPW);
        // A missing choice is stored as on, because the start-up logs in automatically only when
        // this value is 1.
        if (!Prefs.HasKey(PrefKeys.AutoLogin)) Prefs.SetInt(PrefKeys.AutoLogin, 1);
        // Set without notifying, so that showing the stored choice does not run the toggle's
        // handler.
        toggleAutoLogin?.SetIsOnWithoutNotify(Prefs.GetInt(PrefKeys.AutoLogin) == 1);
    }

    /// <summary>
    /// The order found here is the field index used elsewhere: in sign-up 0 is the e-mail, 1 and 2
    /// the passwords and 3 the nickname. A missing form gives an empty array, which the focus
    /// helpers ignore.
    /// </summary>
    static InputField[] FieldsOf(Transform? form)
    {
        if (form == null) return Array.Empty<InputField>();
        var list = new List<InputField>();
        form.Object.GetBehavioursInChildren(list, includeInactive: true);
        return list.ToArray();
    }

    /// <summary>The auto-login toggle's handler.</summary>
    public void AutoLoginChk(bool on) => Prefs.SetInt(PrefKeys.AutoLogin, on ? 1 : 0);

    // ---- forms ----

    static bool Shown(Transform? panel) => panel != null && panel.AnchoredPosition == Vector2.Zero;

    static void Place(Transform? panel, Vector2 at)
    {
        if (panel != null) panel.AnchoredPosition = at;
    }

    /// <summary>
    /// Opening does not park the other forms, so a caller that switches forms closes the old one
    /// first. Closing parks all three forms and the container, not just login.
    /// </summary>
    public void LoginForm(bool open)
    {
        if (open)
        {
            Place(rectMember, Vector2.Zero);
            Place(rectLogin, Vector2.Zero);
            Focus(inputLogin, 0);
            StartupLog.Step(Host, "Login");
            return;
        }
        ParkAll();
    }

    public void MembershipForm(bool open)
    {
        if (open)
        {
            Place(rectMember, Vector2.Zero);
            Place(rectMembership, Vector2.Zero);
            Focus(inputMembership, 0);
            StartupLog.Step(Host, "SignUp");
            return;
        }
        ParkAll();
    }

    /// <summary>The sign-up form's back button: back to the login form.</summary>
    public void BtnMembershipClose()
    {
        MembershipForm(false);
        LoginForm(true);
    }

    /// <summary>The back key on the sign-up or recovery form: the login form again. False when neither is shown.</summary>
    public bool BackToLogin()
    {
        if (!Shown(rectMember) || Shown(rectWait)) return false;
        if (Shown(rectMembership))
        {
            BtnMembershipClose();
            return true;
        }
        if (!Shown(rectForgotPW)) return false;
        ForgotPasswordForm(false);
        return true;
    }

    /// <summary>
    /// Closing differs from the other two forms: the container and the login form stay in place,
    /// and a login form still at zero gets the focus back.
    /// </summary>
    public void ForgotPasswordForm(bool open)
    {
        if (open)
        {
            Place(rectMember, Vector2.Zero);
            Place(rectForgotPW, Vector2.Zero);
            if (inputForgotPW.Length > 0) inputForgotPW[0].Text = "";
            Focus(inputForgotPW, 0);
            StartupLog.Step(Host, "Recovery");
            return;
        }
        Place(rectMembership, v2MembershipForm);
        Place(rectForgotPW, v2ForgotPWForm);
        if (Shown(rectLogin)) Focus(inputLogin, 0);
    }

    void ParkAll()
    {
        Place(rectMember, v2Member);
        Place(rectLogin, v2LoginForm);
        Place(rectMembership, v2MembershipForm);
        Place(rectForgotPW, v2ForgotPWForm);
    }

    /// <summary>The waiting panel with its message and the fill bar at 0, or parked.</summary>
    public void WaitForm(bool wait, string msg)
    {
        if (wait)
        {
            Place(rectMember, Vector2.Zero);
            Place(rectWait, Vector2.Zero);
            if (txtMemberWaitMsg != null) txtMemberWaitMsg.Value = msg;
            // Every opening resets the bar, so a caller that shows real progress must set the
            // amount after WaitForm, as the splash manager does each frame.
            WaitLoadingAmount(0);
            return;
        }
        // The container stays while a form is still shown on it.
        if (!Shown(rectLogin) && !Shown(rectMembership) && !Shown(rectForgotPW)) Place(rectMember, v2Member);
        Place(rectWait, v2WaitForm);
    }

    public void WaitLoadingAmount(float dl)
    {
        if (imgWaitLoading != null) imgWaitLoading.FillAmount = Math.Clamp(dl, 0f, 1f);
    }

    /// <summary>
    /// An index outside the array is ignored, so focusing field 0 of a form without fields does
    /// nothing.
    /// </summary>
    static void Focus(InputField[] fields, int index)
    {
        if (index >= 0 && index < fields.Length) fields[index].ActivateInputField();
    }

    static void ClearAndFocus(InputField[] fields, int index)
    {
        if (index < 0 || index >= fields.Length) return;
        fields[index].Text = "";
        fields[index].ActivateInputField();
    }

    static void Clear(InputField[] fields)
    {
        foreach (var f in fields) f.Text = "";
    }

    /// <summary>
    /// Opens the splash popup without a close button, so OK is the way on. Without a popup nothing
    /// is shown and ok does not run.
    /// </summary>
    void Message(string key, string fallback, Action? ok, bool escapes = true)
    {
        var text = escapes ? LanguageTexts.Get(Gm, key, fallback) : LanguageTexts.Raw(Gm, key, fallback);
        Popup?.SplashMsgPopupOpen(text, ok, false, null);
    }

    // ---- Tab between the controls ----

    readonly KeyFocus _keyFocus = new();
    bool _popupWasOpen;

    protected override void Update()
    {
        var input = Host.Input;
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (!tab && !press) return;
        // Not the Enter a message took as its answer earlier this frame.
        if (_popupWasOpen || Popup?.IsOpen == true || Shown(rectWait)) return;
        var form = Shown(rectForgotPW) ? rectForgotPW : Shown(rectMembership) ? rectMembership : Shown(rectLogin) ? rectLogin : null;
        if (form == null) return;
        if (tab)
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            _keyFocus.Move(_keyFocus.Controls(form.Object), back ? -1 : 1);
            return;
        }
        // Enter in a field is the field's (next field or send); on a focused button or toggle it presses it.
        if (_keyFocus.Focused is not InputField) _keyFocus.Press();
    }

    protected override void LateUpdate()
    {
        _popupWasOpen = Popup?.IsOpen == true;
        _keyFocus.Sync(Host.GetSystem<EventSystem>());
    }
}
