using System.Numerics;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Scenes;

/// <summary>Where the splash scene's panels and their parts sit (canvas units, origin at the centre, y up), and its colours.</summary>
public static class SplashLayout
{
    public static readonly Vector2 Screen = new(1920, 1080);

    // Colours.
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f);
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.20f);
    public static readonly Color PanelEdge = new(0.30f, 0.45f, 0.85f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color TitleColor = new(1f, 0.85f, 0.3f);
    public static readonly Color BodyColor = new(0.92f, 0.93f, 0.97f);
    public static readonly Color PrimaryButton = new(0.30f, 0.58f, 1f);
    public static readonly Color LinkButton = new(0.22f, 0.26f, 0.38f);
    public static readonly Color BarBack = new(0.2f, 0.22f, 0.3f);
    public static readonly Color BarFill = new(0.35f, 0.75f, 1f);

    // Type sizes.
    public const float TitleSize = 54;
    public const float BodySize = 34;
    public const float ButtonSize = 36;
    public const float FieldSize = 34;

    // One column of a form: rows run downwards from the top, a fixed step apart.
    public const float FormWidth = 900;
    public const float FieldWidth = 700;
    public const float RowHeight = 80;
    public const float RowStep = 100;
    public const float FormPadding = 70;

    // The login form: title, e-mail, password, auto-login, login, then sign-up and recovery side by side.
    public const int LoginRows = 6;
    // The sign-up form: title, four fields, sign-up, back.
    public const int SignUpRows = 7;
    // The recovery form: title, guide (two rows), e-mail, send, back.
    public const int RecoveryRows = 6;

    public static float FormHeight(int rows) => rows * RowStep + 2 * FormPadding;

    /// <summary>The centre of row <paramref name="row"/> (0 = top) of a form with <paramref name="rows"/> rows.</summary>
    public static Vector2 Row(int rows, int row) => new(0, (rows - 1) * RowStep / 2f - row * RowStep);

    public static readonly Vector2 WaitPanelSize = new(820, 300);
    public static readonly Vector2 WaitMessagePos = new(0, 50);
    public static readonly Vector2 WaitBarPos = new(0, -60);
    public static readonly Vector2 WaitBarSize = new(640, 26);

    // The first-run panel and its three pages.
    public static readonly Vector2 FirstRunSize = new(1340, 880);
    public static readonly Vector2 FirstRunTitlePos = new(0, 330);
    public static readonly Vector2 LanguageDropdownPos = new(0, 200);
    public static readonly Vector2 DropdownSize = new(620, 90);
    public static readonly Vector2 FirstRunOkPos = new(0, -300);
    public static readonly Vector2 NoticeTextPos = new(0, 250);
    public static readonly Vector2 NoticeTextSize = new(1200, 280);
    public static readonly Vector2 ConsentPos = new(0, 70);
    public static readonly Vector2 ConsentSize = new(700, 70);
    public static readonly Vector2 ServerTitlePos = new(0, -30);
    public static readonly Vector2 ServerDropdownPos = new(0, -120);
    public static readonly Vector2 ServerWarningPos = new(0, -230);
    public static readonly Vector2 ServerWarningSize = new(1200, 110);
    public static readonly Vector2 ConfirmPos = new(0, -350);
    public static readonly Vector2 DownloadMsgPos = new(-100, 60);
    public static readonly Vector2 DownloadPercentPos = new(470, 60);
    public static readonly Vector2 DownloadBarPos = new(0, -20);
    public static readonly Vector2 DownloadBarSize = new(1000, 30);

    public static readonly Vector2 ButtonSizeWide = new(700, 90);
    public static readonly Vector2 ButtonSizeHalf = new(340, 80);

    // The message popup.
    public static readonly Vector2 PopupSize = new(1040, 480);
    public static readonly Vector2 PopupTextPos = new(0, 60);
    public static readonly Vector2 PopupTextSize = new(920, 260);
    public static readonly Vector2 PopupOkPos = new(0, -160);
    public static readonly Vector2 PopupClosePos = new(470, 190);
    public static readonly Vector2 CloseButtonSize = new(70, 70);

    // The loading screen.
    public static readonly Vector2 SpinnerPos = new(0, -40);
    public static readonly Vector2 SpinnerSize = new(110, 110);
    public static readonly Vector2 PleaseWaitTextPos = new(0, -150);
    public static readonly Vector2 LoadingBlockSize = new(900, 260);
    public static readonly Vector2 LoadingTextPos = new(0, 60);
    public static readonly Vector2 LoadingBarPos = new(0, 0);
    public static readonly Vector2 StartButtonPos = new(0, -60);
    public static readonly Vector2 StartButtonSize = new(480, 110);
    public static readonly Vector2 TutorialButtonSize = new(300, 80);
    public static readonly Vector2 LogoPos = new(0, 488);

    // The notice panel: one image with its two buttons; the urgent and tutorial panels cover it.
    public static readonly Vector2 NoticeImageSize = new(1280, 720);
    public static readonly Vector2 NoticeImagePos = new(0, 50);
    public static readonly Vector2 NoticeClosePos = new(330, -400);
    public static readonly Vector2 NoticeHidePos = new(-230, -400);
    public static readonly Vector2 TutorialViewSize = new(1280, 720);
    public static readonly Vector2 TutorialViewPos = new(0, 50);
    public static readonly Vector2 TutorialPrevPos = new(-500, -400);
    public static readonly Vector2 TutorialNextPos = new(500, -400);
    public static readonly Vector2 TutorialDotsPos = new(0, -400);
    public const float TutorialDotStep = 40;
    public const float TutorialDotSize = 18;
}
