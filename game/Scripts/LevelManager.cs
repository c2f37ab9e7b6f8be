using Platform;
using Platform.Scene;
using Quillon;

/// <summary>
/// Chooses the level template from the session's next level (the stored level number unless a start level was
/// chosen) and reloads the scene at the end.
/// </summary>
public class LevelManager : MonoSingleton<LevelManager>
{
    public List<SceneObject> levels = new();
    public SceneObject? currentLevel;
    public int levelCount;
    public int repeatLevel;

    public void CreateLevel()
    {
        var engine = Engine.Current;
        var n = LevelSession.Of(engine).Next ?? engine.Store.GetInt(GameKeys.Level, 0);
        levelCount = n;
        var count = levels.Count;
        var index = n != 0 && n % count == 0 ? repeatLevel : n % count;
        currentLevel = Instantiate(levels[index]);
    }

    public void LevelEnd()
    {
        var engine = Engine.Current;
        // The win routine has stored the progress already; a loss leaves it as it was.
        LevelSession.Of(engine).Next = levelCount;
        engine.LoadScene(0);
    }
}
