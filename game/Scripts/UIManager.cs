/*
 * Runs the HUD and the live tuning of the level. The first frame takes the star and group counts
 * from the scene, then FirstPoints copies the level's vectors into the sliders; from then on the
 * sliders are the source, and each frame writes them back over the level. DestroyStar either
 * starts the end routine or stops the turn, leaving mistake set so that the next
 * AddCurrentPlayerNumber call skips its count.
 */
using System.Globalization;
using Platform.Scene;
using Platform.UI;
using Quillon;

/// <summary>The heads-up display: stars, the placed-groups counter with the level's number, the end panels and the tuning panel.</summary>
public class UIManager : MonoSingleton<UIManager>
{
    public SceneObject GameplayPanel = null!;
    public SceneObject WinPanel = null!;
    public SceneObject LosePanel = null!;
    public TextLabel winText = null!;
    public TextLabel loseText = null!;
    public List<SceneObject> stars = new();
    public int maxPlayerNumber;
    public int currentPlayerNumber;
    public TextLabel playerNumberText = null!;
    public TextLabel levelNumberText = null!;
    /// <summary>
    /// Stars left, and after each decrement the index in stars of the one to remove.
    /// </summary>
    public int health;
    public bool mistake;
    public SceneObject testpanel = null!;
    public TextLabel xTextEM = null!;
    public TextLabel zTextEM = null!;
    public Slider xSliderEM = null!;
    public Slider zSliderEM = null!;
    public TextLabel xTextPower = null!;
    public TextLabel yTextPower = null!;
    public TextLabel zTextPower = null!;
    public Slider xSliderPower = null!;
    public Slider ySliderPower = null!;
    public Slider zSliderPower = null!;
    public TextLabel xTextClamp = null!;
    public TextLabel yTextClamp = null!;
    public TextLabel zTextClamp = null!;
    public Slider xSliderClamp = null!;
    public Slider ySliderClamp = null!;
    public Slider zSliderClamp = null!;

    // Each readout's text for its slider's last value: the text is built only when the value changes, and written to
    // its label every frame, so a label changed by anything else shows the slider's value again at once.
    private readonly float[] shown = new float[8];
    /// <summary>
    /// Slots 0 and 1 serve easyMod, 2 to 4 forcePower, 5 to 7 throwClamp. A null text marks a slot
    /// not built yet; without that test a slider starting at 0 would match the default in shown and
    /// get no text.
    /// </summary>
    private readonly string[] shownText = new string[8];

    protected override void OnFirstFrame()
    {
        health = stars.Count;
        maxPlayerNumber = GameManager.Instance.level.players.Count;
        WriteCounter();
        // levelCount counts completed levels, so 0 reads "Level 1"; LevelManager.CreateLevel must
        // have set it by now.
        levelNumberText.text = "Level " + (LevelManager.Instance.levelCount + 1).ToString(CultureInfo.InvariantCulture);
        FirstPoints();
    }

    /// <summary>
    /// Power and clamp sliders hold a fiftieth of the level's value: 125 becomes 2.5, and
    /// WholeReadout turns it back into 125.
    /// </summary>
    public void FirstPoints()
    {
        var level = GameManager.Instance.level;
        xSliderEM.value = level.easyMod.X;
        // The vector's second component, Y, belongs to the slider named z.
        zSliderEM.value = level.easyMod.Y;
        xSliderPower.value = level.forcePower.X / 50f;
        ySliderPower.value = level.forcePower.Y / 50f;
        zSliderPower.value = level.forcePower.Z / 50f;
        xSliderClamp.value = level.throwClamp.X / 50f;
        ySliderClamp.value = level.throwClamp.Y / 50f;
        zSliderClamp.value = level.throwClamp.Z / 50f;
    }

    protected override void OnFrame()
    {
        var level = GameManager.Instance.level;

        ShowEasy(0, xSliderEM, xTextEM);
        ShowEasy(1, zSliderEM, zTextEM);
        // easyMod takes the exact slider value, not the two decimals on the label; power and clamp
        // take the whole number shown.
        level.easyMod.X = xSliderEM.value;
        level.easyMod.Y = zSliderEM.value;

        level.forcePower.X = ShowWhole(2, xSliderPower, xTextPower);
        level.forcePower.Y = ShowWhole(3, ySliderPower, yTextPower);
        level.forcePower.Z = ShowWhole(4, zSliderPower, zTextPower);

        level.throwClamp.X = ShowWhole(5, xSliderClamp, xTextClamp);
        level.throwClamp.Y = ShowWhole(6, ySliderClamp, yTextClamp);
        level.throwClamp.Z = ShowWhole(7, zSliderClamp, zTextClamp);
    }

    /// <summary>Two decimals, halves to even, in the shortest general form (0.46, 0.5, 1).</summary>
    public static string EasyReadout(float value) =>
        Math.Round((double)value, 2, MidpointRounding.ToEven).ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>The slider value times 50, cut toward zero.</summary>
    public static int WholeReadout(float value)
    {
        // 2.51 gives 125.5 and so 125; -2.51 gives -125, as the cast drops the fraction.
        float product = value * 50f;
        return (int)product;
    }

    private void ShowEasy(int slot, Slider slider, TextLabel label)
    {
        var value = slider.value;
        if (shownText[slot] is null || shown[slot] != value)
        {
            shown[slot] = value;
            shownText[slot] = EasyReadout(value);
        }

        label.text = shownText[slot];
    }

    private int ShowWhole(int slot, Slider slider, TextLabel label)
    {
        var value = slider.value;
        // Computed even when the text is reused, because the caller stores it in the level each
        // frame.
        var whole = WholeReadout(value);
        if (shownText[slot] is null || shown[slot] != value)
        {
            shown[slot] = value;
            shownText[slot] = whole.ToString(CultureInfo.InvariantCulture);
        }

        label.text = shownText[slot];
        return whole;
    }

    public void DestroyStar()
    {
        GameSounds.Play(GameSounds.Star);
        health--;
        if (health == 0)
        {
            // The last star returns here, so stars[0] is not destroyed and mistake keeps its
            // value.
            StartRoutine(GameManager.Instance.GameEndRoutine());
            return;
        }

        // With three stars, the first loss leaves health at 2 and removes stars[2].
        Destroy(stars[health]);
        // Set before StopPlayer, so the flag is already up for anything that call sets off.
        mistake = true;
        GameManager.Instance.StopPlayer();
    }

    /// <summary>
    /// The flag is no tally: two stars lost before one call still skip a single count.
    /// </summary>
    public void AddCurrentPlayerNumber()
    {
        if (mistake)
        {
            mistake = false;
            return;
        }

        currentPlayerNumber++;
        WriteCounter();
    }

    public void HomeButton() => testpanel.SetActive(!testpanel.ActiveSelf);

    private void WriteCounter() =>
        playerNumberText.text = currentPlayerNumber.ToString(CultureInfo.InvariantCulture) + "/" + maxPlayerNumber.ToString(CultureInfo.InvariantCulture);
}
