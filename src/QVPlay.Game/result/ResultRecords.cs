using QVPlay.Engine;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Ui;

namespace QVPlay.Game.Results;

/// <summary>The song information of the result screen.</summary>
public sealed class MusicStateInfo
{
    public Image? albumCover;
    public Text? textTitle;
    public Text? textArtist;
    public Image? imgDifficulty;
    public Sprite?[] spriteDifficulty = new Sprite?[5];
}

/// <summary>The judgment counts and the full-combo mark.</summary>
public sealed class GamePlayGrade
{
    public Text? perfect, great, good, bad, miss, maxCombo;
    public SceneObject? objFullCombo;
}

/// <summary>Score digits, best score, rate and grade.</summary>
public sealed class GamePlayScore
{
    public SceneObject? objNewRecord;
    public SceneObject? objScore;
    public Text? bestScore;
    public Text? rate;
    public Image? grade;
    /// <summary>Grades 0 … 7 and, at 8, the picture for no grade.</summary>
    public Sprite?[] spriteGrad = new Sprite?[9];
}

/// <summary>The rank panel: ten places, best first, and the account's own row.</summary>
public sealed class GameRanking
{
    public CanvasGroup? canvasGroup;
    public SceneObject? myRanking;
    public SceneObject[] objRank = Array.Empty<SceneObject>();
}
