using Platform;
using Platform.Scene;
using Quillon;

/// <summary>Chooses the level template from the stored level number and reloads the scene at the end.</summary>
public class LevelManager : MonoSingleton<LevelManager>
{
    public List<SceneObject> levels = new();
    public SceneObject? currentLevel;
    public int levelCount;
    public int repeatLevel;

    public void CreateLevel()
    {
        var engine = Engine.Current;
        var n = engine.Store.GetInt(GameKeys.Level, 0);
        levelCount = n;
        var count = levels.Count;
        var index = n != 0 && n % count == 0 ? repeatLevel : n % count;
        currentLevel = Instantiate(levels[index]);
    }

    public void LevelEnd()
    {
        var engine = Engine.Current;
        engine.Store.SetInt(GameKeys.Level, levelCount);
        engine.LoadScene(0);
    }
}
