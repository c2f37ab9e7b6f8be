using Platform;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

/// <summary>
/// Tells the player, over the HUD for the first seconds of a session, that the saved progress could not be read
/// and where the file was kept, so a level counter back at the start is explained rather than a mystery. The
/// store already logged the full path and the data folder.
/// </summary>
public class SavedProgressNotice : Behaviour
{
    public SceneObject panel = null!;
    public TextLabel text = null!;

    // Real seconds from the start of the session; a reload within them keeps showing it, later ones do not.
    public float seconds = 6f;

    protected override void OnCreated()
    {
        var engine = Engine.Current;
        var setAside = engine.Store.SetAside;
        var show = setAside is not null && engine.Clock.UnscaledTime < seconds;
        if (show)
        {
            text.text = Message(setAside!);
        }

        panel.SetActive(show);
        Enabled = show;
    }

    protected override void OnFrame()
    {
        if (Engine.Current.Clock.UnscaledTime >= seconds)
        {
            panel.SetActive(false);
            Enabled = false;
        }
    }

    /// <summary>The words the player reads about <paramref name="file"/>.</summary>
    public static string Message(SetAsideFile file) => file.MovedTo is null
        ? "Your saved progress could not be read, so the game starts afresh."
        : $"Your saved progress could not be read; it was kept as {Path.GetFileName(file.MovedTo)} and the game starts afresh.";
}
