using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Gui;
using Platform.UI;

namespace Quillon;

/// <summary>
/// The on-screen value inspector: labelled entries, each with a callback that yields its current
/// value, drawn as rows of label and value with the immediate-mode GUI. A black square button in the
/// top-right corner opens and closes the list; while it is closed nothing is drawn and no callback
/// runs. Entries are drawn in the order they were added; their indices only grow, even after
/// <see cref="Clear"/>. Main thread only.
/// </summary>
public class GUIDebugger : MonoSingleton<GUIDebugger>
{
    /// <summary>Side length, in screen pixels, of the open/close button.</summary>
    public const float Size = 63.0f;

    private GUIDebugSettings? guiDebugSettings;
    private GuiLayoutOption[] guiLayoutOptions = [];
    private bool isOpened;
    private int lastIndex;

    // Sorted by index, which is the order of adding: removals never reorder the rest.
    private readonly SortedList<int, IGUI> debugValues = new();

    /// <summary>Whether the entries are drawn.</summary>
    public bool IsOpened => isOpened;

    /// <summary>The number of entries.</summary>
    public int Count => debugValues.Count;

    /// <summary>Adds a row for a text value.</summary>
    public void AddString(string label, GenericGUI<string>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new StringGUI(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Adds a row for a true-or-false value.</summary>
    public void AddBool(string label, GenericGUI<bool>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new BoolGUI(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Adds a row for a whole number.</summary>
    public void AddInt(string label, GenericGUI<int>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new IntGUI(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Adds a row for a float.</summary>
    public void AddFloat(string label, GenericGUI<float>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new FloatGUI(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Adds a row for a 2D vector.</summary>
    public void AddVector2(string label, GenericGUI<Vector2>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new Vector2GUI(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Adds a row for a 3D vector.</summary>
    public void AddVector3(string label, GenericGUI<Vector3>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new Vector3GUI(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Adds a row showing any value by its own text form.</summary>
    public void AddCustom<T>(string label, GenericGUI<T>.GetUpdatedValue getValueAction, out int index) =>
        index = Insert(new GenericGUI<T>(label, getValueAction, guiLayoutOptions, Style()));

    /// <summary>Removes the entry with this index; an index never handed out or already removed is ignored.</summary>
    public void Remove(int index) => debugValues.Remove(index);

    /// <summary>Removes every entry and closes the list; indices go on from where they were.</summary>
    public void Clear()
    {
        debugValues.Clear();
        isOpened = false;
    }

    protected override void OnCreated() => LoadSettings();

    protected override void OnGui()
    {
        var width = (Engine ?? Engine.Current).Screen.Width;
        if (Gui.Button(new Rect(width - Size, 0f, Size, Size), GuiTexture.Black))
        {
            isOpened = !isOpened;
        }

        if (!isOpened)
        {
            return;
        }

        var rows = debugValues.Values;
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].DrawRow();
        }
    }

    private int Insert(IGUI entry)
    {
        var index = lastIndex;
        lastIndex++;
        debugValues.Add(index, entry);
        return index;
    }

    // An entry added before the creation step ran (another behaviour created earlier) still gets the settings.
    private GUIStyleSettings Style() => (guiDebugSettings ?? LoadSettings()).guiStyle;

    private GUIDebugSettings LoadSettings()
    {
        if (guiDebugSettings is not null)
        {
            return guiDebugSettings;
        }

        var settings = Platform.Resources.Resources.LoadJson("GUIDebugSettings", GUIDebugJson.Default.GUIDebugSettings);
        if (settings is null)
        {
            Log.Warning("GUIDebugSettings not found among the resources; the inspector uses its default sizes and style.");
            settings = new GUIDebugSettings();
        }

        settings.guiStyle ??= new GUIStyleSettings();
        guiDebugSettings = settings;
        guiLayoutOptions = [GuiLayout.Height(settings.guiItemHeight), GuiLayout.Width(settings.guiItemWidth)];
        return settings;
    }
}
