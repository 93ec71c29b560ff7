namespace Gravewood;

/// <summary>A level's key and its stars as the level select shows them; stars are stored through Constants.</summary>
public class GameLevelModel
{
    public string levelKey = "";
    public string levelStars = "";

    public GameLevelModel() { }

    public GameLevelModel(string levelKey, string levelStars)
    {
        this.levelKey = levelKey;
        this.levelStars = levelStars;
    }
}
