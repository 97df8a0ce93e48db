/*
 * Names the screens, song-list modes and study courses the game switches between; ForgivingWait
 * treats Practice, StudyPractice and Lesson as the modes that wait for the player.
 */
namespace QVPlay.Game.Core;

public sealed partial class GM
{
    public enum LobbyState
    {
        MENU = 0,
        MUSICLIST = 1,
        SETTING = 3,
        SYNC = 4,
    }

    public enum MusicListMode
    {
        Arcade = 0,
        Practice = 1,
        Study = 2,
        StudyPractice = 3,
        Lesson = 4,
        Setting = 6,
    }

    /// <summary>0 to 18 are piano lesson books, 19 to 23 drum classes, then the two lesson sets.</summary>
    public enum StudyMode
    {
        /// <summary>
        /// Values follow position, so inserting a member renumbers those after it: CEDAR3 is 18,
        /// DRUMCLASS1 is 19.
        /// </summary>
        TAMARIND1, TAMARIND2, TAMARIND3, TAMARIND4, TAMARIND5, TAMARIND6, TAMARIND7, TAMARIND8,
        BIRCHBASIC1, BIRCHBASIC2, BIRCHBASIC3,
        BIRCH1, BIRCH2, BIRCH3, BIRCH4, BIRCH5,
        CEDAR1, CEDAR2, CEDAR3,
        DRUMCLASS1, DRUMCLASS2, DRUMCLASS3, DRUMCLASS4, DRUMCLASS5,
        PIANOLESSON,
        DRUMLESSON,
    }
}
