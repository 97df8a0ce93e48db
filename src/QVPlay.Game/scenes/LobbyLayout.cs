/*
 * Holds the fixed positions and sizes that the lobby's builders import with `using static`. Panels
 * and bars are placed on the canvas, but parts inside a bar or the choice panel count from their
 * parent's centre, which is why the bar controls have y = 0. Changing a value moves the object
 * everywhere it is used, so neighbours have to be checked by hand.
 */
using System.Numerics;

namespace QVPlay.Game.Scenes;

/// <summary>Where the lobby's parts sit on the 1920 × 1080 canvas (origin at the centre, y up).</summary>
internal static class LobbyLayout
{
    // Menu
    public static readonly Vector2 MenuPager = new(0, 10);
    public static readonly Vector2 MenuPagerSize = new(1920, 640);
    public static readonly Vector2 MenuCard = new(620, 560);
    public static readonly Vector2 MenuPageIcons = new(0, -360);
    /// <summary>
    /// Distance from the centre: the previous arrow sits at the negative value, the next arrow at
    /// the positive one.
    /// </summary>
    public const float MenuArrowX = 760;
    public static readonly Vector2 MenuHint = new(0, -450);

    // Header
    public static readonly Vector2 Title = new(-700, 480);
    public static readonly Vector2 AccountName = new(700, 480);
    public static readonly Vector2 PracticeBadge = new(-300, 480);
    public static readonly Vector2 SettingButton = new(300, 480);
    /// <summary>The line under the header while one of the player's files is imported.</summary>
    public static readonly Vector2 MySongsStatus = new(0, 420);

    // Music list bars
    public const float BarY = 370;
    public static readonly Vector2 CategoryDropdown = new(-620, 0), DropdownSize = new(380, 72);
    public static readonly Vector2 Search = new(-90, 0), SearchSize = new(560, 72);
    public static readonly Vector2 SearchButton = new(290, 0), SearchButtonSize = new(170, 72);
    public static readonly Vector2 FavoritesButton = new(480, 0), FavoritesButtonSize = new(190, 72);
    public static readonly Vector2 BookLabel = new(-620, 0), BookLabelSize = new(420, 72);
    public const float StudySpeedX = 380;
    public static readonly Vector2 SpeedToggleSize = new(130, 60);
    public const float ToggleRowY = 275;
    /// <summary>
    /// The left edge of the toggle row. The builder adds half the row's width of 1600 to get its
    /// centre: -790 + 800 = 10.
    /// </summary>
    public const float ToggleRowLeft = -790;
    public static readonly Vector2 ToggleSize = new(250, 76), WideToggleSize = new(290, 76);
    public const float SubRowY = 185;
    public static readonly Vector2 SubButtonSize = new(78, 70);

    // Strip
    public static readonly Vector2 Strip = new(0, -90);
    public static readonly Vector2 StripSize = new(1920, 600);
    /// <summary>
    /// The selection frame adds 28 to this, so 540 becomes 568 and still fits the strip's height of
    /// 600.
    /// </summary>
    public static readonly Vector2 MusicItemSize = new(300, 540);
    public static readonly Vector2 StudyItemSize = new(260, 440);

    // Start panel
    public static readonly Vector2 StartButton = new(0, -460), StartButtonSize = new(360, 110);
    /// <summary>
    /// Its top edge is at -415, below the choice panel's bottom edge at 20 - 380 = -360, so the
    /// open choice does not cover it.
    /// </summary>
    public static readonly Vector2 BackButton = new(-820, -460), BackButtonSize = new(200, 90);

    // Song choice
    public static readonly Vector2 ChoicePanel = new(0, 20), ChoicePanelSize = new(1560, 760);
    public static readonly Vector2 ChoiceCover = new(-520, 60), ChoiceCoverSize = new(400, 400);

    // Message popup
    public static readonly Vector2 MessageSize = new(1000, 460);
}
