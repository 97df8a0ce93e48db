/*
 * Builds the account forms under one root object that carries the Member behaviour. Each helper
 * makes one form, connects its fields and buttons to Member's methods and returns the transform,
 * which Build stores on Member. The positions are then read from Member's own fields, so the
 * layout and the code that later moves the forms share the same values. The wait panel is built
 * last and therefore covers the three forms.
 */
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Ui;
using L = QVPlay.Game.Scenes.SplashLayout;

namespace QVPlay.Game.Scenes;

/// <summary>The member panel: login, sign-up and recovery forms and the waiting panel, each parked until shown.</summary>
public static class MemberPanelBuilder
{
    public static Member Build(SceneObject canvas)
    {
        var root = UiFactory.CreateRect(canvas, "Member", Vector2.Zero, L.Screen);
        var member = root.AddBehaviour<Member>();
        member.rectMember = root.Transform;
        member.rectLogin = Login(root, member);
        member.rectMembership = SignUp(root, member);
        member.rectForgotPW = Recovery(root, member);
        member.rectWait = WaitPanel(root, member);
        // Positions are set only after the helpers have returned, because a form's transform does
        // not exist before that. Root and forms each have a parking position, and a form's
        // position is relative to the root.
        root.Transform.AnchoredPosition = member.v2Member;
        member.rectLogin.AnchoredPosition = member.v2LoginForm;
        member.rectMembership.AnchoredPosition = member.v2MembershipForm;
        member.rectForgotPW.AnchoredPosition = member.v2ForgotPWForm;
        member.rectWait.AnchoredPosition = member.v2WaitForm;
        return member;
    }

    /// <summary>
    /// Builds the login form on a grid of LoginRows rows: title in row 0, two fields, the toggle,
    /// the login button, and two links sharing row 5. Adding a row means changing the row count and
    /// the indexes together.
    /// </summary>
    static Transform Login(SceneObject root, Member m)
    {
        const int rows = L.LoginRows;
        var form = SplashUi.Panel(root, "LoginForm", new Vector2(L.FormWidth, L.FormHeight(rows))).Object;
        SplashUi.Title(form, "login", "Log in", L.Row(rows, 0));
        var email = SplashUi.Field(form, "InputEmail", "email", "E-mail", L.Row(rows, 1));
        var password = SplashUi.Field(form, "InputPassword", "password", "Password", L.Row(rows, 2), ContentType.Password, 64);
        // The number tells Member which field was submitted: 0 for the e-mail, 1 for the password.
        email.OnSubmit.AddListener(_ => m.BtnLogin(0));
        password.OnSubmit.AddListener(_ => m.BtnLogin(1));
        m.toggleAutoLogin = SplashUi.Toggle(form, "ToggleAutoLogin", "autoLogin", "Log in automatically", L.Row(rows, 3), new Vector2(L.FieldWidth, 60), true);
        // The listener is attached after the toggle is made, so the starting value does not
        // trigger AutoLoginChk.
        m.toggleAutoLogin.OnValueChanged.AddListener(m.AutoLoginChk);
        SplashUi.Button(form, "BtnLogin", "login", "Log in", L.Row(rows, 4), new Vector2(L.FieldWidth, L.RowHeight), m.MemberLogin);
        var links = L.Row(rows, 5);
        // Distance of each link's centre from the row's centre, chosen so that the outer edges
        // line up with the fields. With a field 600 wide and buttons 280 wide, for example, it
        // would be 160, putting the outer edges at 300 on either side.
        var half = (L.FieldWidth - L.ButtonSizeHalf.X) / 2;
        SplashUi.Button(form, "BtnSignUp", "signUp", "Sign up", links - new Vector2(half, 0), L.ButtonSizeHalf, () => m.MembershipForm(true), primary: false);
        // The long caption gets a smaller font. The lookup relies on the button having a child
        // named "Label" with a Text; without it the build fails here with a null reference.
        SplashUi.Button(form, "BtnForgotPassword", "findPassword", "Forgot your password?", links + new Vector2(half, 0), L.ButtonSizeHalf,
            () => m.ForgotPasswordForm(true), primary: false).Object.Find("Label")!.GetBehaviour<Text>()!.FontSize = 28;
        return form.Transform;
    }

    static Transform SignUp(SceneObject root, Member m)
    {
        const int rows = L.SignUpRows;
        var form = SplashUi.Panel(root, "MembershipForm", new Vector2(L.FormWidth, L.FormHeight(rows))).Object;
        SplashUi.Title(form, "signUp", "Sign up", L.Row(rows, 0));
        // The order here is the numbering BtnMembership receives: 0 e-mail, 1 password, 2 repeated
        // password, 3 nickname. Reordering the fields changes the meaning of those numbers.
        var fields = new[]
        {
            SplashUi.Field(form, "InputEmail", "email", "E-mail", L.Row(rows, 1)),
            SplashUi.Field(form, "InputPassword", "password", "Password", L.Row(rows, 2), ContentType.Password, 64),
            SplashUi.Field(form, "InputPasswordAgain", "passwordAgain", "Repeat password", L.Row(rows, 3), ContentType.Password, 64),
            SplashUi.Field(form, "InputNickname", "nickname", "Nickname", L.Row(rows, 4), limit: 32),
        };
        for (var i = 0; i < fields.Length; i++)
        {
            // A copy per pass is needed because the lambdas capture variables, not values. With i
            // itself, every field would report 4, the value left when the loop ends.
            var index = i;
            fields[i].OnSubmit.AddListener(_ => m.BtnMembership(index));
        }
        SplashUi.Button(form, "BtnMembership", "signUp", "Sign up", L.Row(rows, 5), new Vector2(L.FieldWidth, L.RowHeight), m.MemberMembership);
        SplashUi.Button(form, "BtnBack", "back", "Back", L.Row(rows, 6), L.ButtonSizeHalf, m.BtnMembershipClose, primary: false);
        return form.Transform;
    }

    static Transform Recovery(SceneObject root, Member m)
    {
        const int rows = L.RecoveryRows;
        var form = SplashUi.Panel(root, "ForgotPWForm", new Vector2(L.FormWidth, L.FormHeight(rows))).Object;
        SplashUi.Title(form, "findPassword", "Forgot your password?", L.Row(rows, 0));
        // The guide text takes the place of two rows: it is centred midway between rows 1 and 2,
        // and its height is one row step plus one row height.
        SplashUi.Text(form, "Guide", "findPasswordGuide", "Enter your e-mail address.\nWe will mail you a link to set a new password.",
            (L.Row(rows, 1) + L.Row(rows, 2)) / 2, new Vector2(L.FieldWidth + 60, L.RowStep + L.RowHeight), 30);
        var email = SplashUi.Field(form, "InputEmail", "email", "E-mail", L.Row(rows, 3));
        // Submitting the field and pressing Send lead to the same method, so both ways of sending
        // behave alike.
        email.OnSubmit.AddListener(_ => m.ForgotPasswordSend());
        SplashUi.Button(form, "BtnSend", "sendPassword", "Send", L.Row(rows, 4), new Vector2(L.FieldWidth, L.RowHeight), m.ForgotPasswordSend);
        SplashUi.Button(form, "BtnBack", "back", "Back", L.Row(rows, 5), L.ButtonSizeHalf, () => m.ForgotPasswordForm(false), primary: false);
        return form.Transform;
    }

    static Transform WaitPanel(SceneObject root, Member m)
    {
        // Over the whole screen: the form beneath cannot be used while its request runs.
        var cover = SplashUi.Cover(root, "WaitForm", L.Dim);
        var panel = SplashUi.Panel(cover, "Panel", L.WaitPanelSize).Object;
        m.txtMemberWaitMsg = SplashUi.Text(panel, "WaitMessage", null, "", L.WaitMessagePos, new Vector2(L.WaitPanelSize.X - 60, 140));
        m.imgWaitLoading = SplashUi.Bar(panel, "WaitBar", L.WaitBarPos, L.WaitBarSize);
        // Returns the cover, not the inner panel, so that moving the wait form moves the dimming
        // along with the message and the bar.
        return cover.Transform;
    }
}
