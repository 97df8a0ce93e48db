using System.Numerics;

namespace QVPlay.Game.Scenes;

/// <summary>Where the result screen's parts sit on the 1920 × 1080 canvas (origin at the centre, y up).</summary>
internal static class ResultLayout
{
    public static readonly Vector2 SongPanel = new(-560, 300), SongPanelSize = new(760, 360);
    public static readonly Vector2 Cover = new(-820, 300), CoverSize = new(220, 220);
    public static readonly Vector2 SongTitle = new(-440, 370), SongArtist = new(-440, 300), SongTextSize = new(460, 60);
    public static readonly Vector2 Difficulty = new(-440, 200), DifficultySize = new(240, 70);

    public static readonly Vector2 ScorePanel = new(-560, -170), ScorePanelSize = new(760, 540);
    public static readonly Vector2 ScoreDigits = new(-560, 0);
    public const int DigitCount = 7;
    public static readonly Vector2 DigitSize = new(72, 100);
    public static readonly Vector2 Grade = new(-760, -150), GradeSize = new(170, 170);
    public static readonly Vector2 Rate = new(-560, -150), RateSize = new(220, 80);
    public static readonly Vector2 NewRecord = new(-560, 100), NewRecordSize = new(330, 70);
    public static readonly Vector2 FullCombo = new(-560, -370), FullComboSize = new(380, 80);
    public static readonly Vector2 BestScore = new(-360, -150), BestScoreSize = new(220, 80);

    public static readonly Vector2 CountsPanel = new(10, 0), CountsPanelSize = new(340, 720);
    public const float CountTop = 250, CountStep = 95;
    public static readonly Vector2 CountSize = new(300, 80);

    public static readonly Vector2 RankPanel = new(590, 40), RankPanelSize = new(680, 800);
    public const float RankTop = 330, RankStep = 58;
    public static readonly Vector2 RankRowSize = new(620, 52);
    public static readonly Vector2 MyRank = new(590, -400), MyRankSize = new(660, 70);

    // The run's timing, under the grade and rate in the score panel (clear of the full-combo mark below).
    public static readonly Vector2 HitError = new(-560, -311), HitErrorSize = new(640, 14);
    public const float HitErrorColumnHeight = 34, HitErrorLabelY = -252;
    public const int HitErrorColumns = 41;

    // The offset offer, in the free space above the counts.
    public static readonly Vector2 RejudgePanel = new(35, 450), RejudgeSize = new(400, 150);
    public static readonly Vector2 UseOffset = new(35, 410), UseOffsetSize = new(340, 54);

    // The weak bars, between the left and right buttons.
    public static readonly Vector2 PractiseWeakBars = new(0, -480), PractiseWeakBarsSize = new(360, 84);

    public const float ButtonY = -480;
    public static readonly Vector2 ButtonSize = new(300, 84);
    public static readonly float[] ButtonX = [-690, -350, 350, 690];
}
