using System.Collections.Generic;
using Platform;
using Platform.Input;
using Platform.Scene;
using Platform.Services;
using Platform.UI;

/// <summary>
/// The sound switch of the HUD: its button (or the M key) turns the game's sound off and on, the choice is kept
/// in the store under its own key, and every button of the scene clicks when pressed.
/// </summary>
public class SoundToggle : Behaviour
{
    /// <summary>The caption that shows whether the sound is on.</summary>
    public TextLabel? label;

    private readonly List<Button> buttons = new();

    /// <summary>True while the sound is switched off.</summary>
    public bool IsMuted => Engine.Current.Services.Sound.Muted;

    protected override void OnCreated() => Apply(Engine.Current.Store.GetInt(GameKeys.Muted, 0) == 1);

    protected override void OnFirstFrame()
    {
        buttons.Clear();
        Engine.Current.ActiveScene.FindAll(buttons, includeInactive: true);
        foreach (var button in buttons)
        {
            button.onClick.AddListener(Click);
        }
    }

    protected override void OnFrame()
    {
        if (Engine.Current.Keyboard.WasPressed(Key.M))
        {
            Toggle();
        }
    }

    /// <summary>Switches the sound off when it is on, and on when it is off; remembered for the next start.</summary>
    public void Toggle()
    {
        var muted = !IsMuted;
        Engine.Current.Store.SetInt(GameKeys.Muted, muted ? 1 : 0);
        Apply(muted);
    }

    private static void Click() => GameSounds.Play(GameSounds.Button);

    private void Apply(bool muted)
    {
        Engine.Current.Services.Sound.Muted = muted;
        if (label is not null)
        {
            label.text = muted ? "\u266A Off" : "\u266A On";
        }
    }
}
