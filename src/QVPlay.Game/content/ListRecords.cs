namespace QVPlay.Game.Content;

/// <summary>The user's favourite song ids; its JSON ("favorites": [...]) is what the server stores.</summary>
public class FavoritesList
{
    public List<string> favorites = new();
}

/// <summary>Song ids of the lesson songs the user has finished.</summary>
public class StudyFinishList
{
    public List<string> studyFinish = new();
}
