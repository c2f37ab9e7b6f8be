using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

/// <summary>
/// Shows a first-time player what to do: on the first level, until the first grab, a hand (the pointer's own
/// picture) presses on the hanging character, flicks upward and lets go, over and over, with one line of text.
/// Once a throw has been made the hint is remembered as seen under its own key and never shows again; the bot
/// marks it seen before it plays.
/// </summary>
public class FirstThrowHint : Behaviour
{
    /// <summary>Seconds of one press-flick-release loop.</summary>
    public const float Cycle = 2.4f;

    /// <summary>How far the flick carries the hand, in canvas units.</summary>
    public const float FlickHeight = 300f;

    public SceneObject visual = null!;
    public RectTransform hand = null!;
    public Image handImage = null!;

    private SelectPlayer? target;
    private Vector2 press;
    private float shownFor;
    private bool dismissed;

    /// <summary>True while the hint is on screen.</summary>
    public bool IsShowing => visual.ActiveSelf;

    protected override void OnFirstFrame()
    {
        var seen = Engine.Current.Store.GetInt(GameKeys.HintSeen, 0) == 1;
        dismissed = seen || LevelManager.Instance.levelCount != 0;
        visual.SetActive(!dismissed);
    }

    protected override void OnFrame()
    {
        var group = GameManager.Instance.currentSelectPlayer;
        if (group is not null && group.state == "Throw")
        {
            // Remembered at the first throw, whatever level it is on; grabbing alone does not count.
            if (Engine.Current.Store.GetInt(GameKeys.HintSeen, 0) != 1)
            {
                Engine.Current.Store.SetInt(GameKeys.HintSeen, 1);
            }
        }

        if (dismissed)
        {
            return;
        }

        if (group is not null && group.state != "Idle")
        {
            dismissed = true;
            visual.SetActive(false);
            return;
        }

        // The open tuning panel takes every touch: the hint steps aside until it closes.
        var covered = UIManager.Instance.testpanel.ActiveSelf;
        if (visual.ActiveSelf == covered)
        {
            visual.SetActive(!covered);
        }

        if (covered)
        {
            return;
        }

        if (group is null)
        {
            handImage.color = Color.Clear;
            return;
        }

        // A new group starts a loop; every loop starts by finding the press point afresh.
        var time = ReferenceEquals(group, target) ? shownFor + Engine.Current.Clock.DeltaTime : 0f;
        var loopStarts = !ReferenceEquals(group, target) || time % Cycle < shownFor % Cycle;
        if (loopStarts && !Aim(group))
        {
            target = null;
            handImage.color = Color.Clear;
            return;
        }

        shownFor = time;
        Pose(shownFor % Cycle);
    }

    // Where the hand presses: a touchable limb of the character in play, looked up again at the start of every
    // loop as the character swings (the same search the bot uses, so the hint never points where a press misses).
    private bool Aim(SelectPlayer group)
    {
        var camera = Camera.Main;
        var entry = group.characters.Length > 1 ? group.characters[1] : null;
        if (camera is null || entry is null || !PlayBot.TryFindPressPoint(Engine.Current, camera, entry, entry.rigidbodies, out var screen))
        {
            return false;
        }

        target = group;
        press = screen / hand.ScaleFactor;
        return true;
    }

    // One loop: the open hand comes in from the lower right, presses, flicks up, lets go and fades.
    private void Pose(float t)
    {
        var approach = press + new Vector2(160f, -260f);
        Vector2 at;
        float alpha;
        bool pressed;
        if (t < 0.5f)
        {
            var k = Smooth(t / 0.5f);
            at = Vector2.Lerp(approach, press, k);
            alpha = k;
            pressed = false;
        }
        else if (t < 0.8f)
        {
            at = press;
            alpha = 1f;
            pressed = true;
        }
        else if (t < 1.1f)
        {
            var k = 1f - ((1f - ((t - 0.8f) / 0.3f)) * (1f - ((t - 0.8f) / 0.3f)));
            at = press + new Vector2(0f, FlickHeight * k);
            alpha = 1f;
            pressed = true;
        }
        else if (t < 1.6f)
        {
            at = press + new Vector2(0f, FlickHeight);
            alpha = 1f - ((t - 1.1f) / 0.5f);
            pressed = false;
        }
        else
        {
            at = press + new Vector2(0f, FlickHeight);
            alpha = 0f;
            pressed = false;
        }

        hand.anchoredPosition = at;
        handImage.spriteName = pressed ? "hand-pressed" : "hand-open";
        handImage.color = new Color(1f, 1f, 1f, alpha);
    }

    private static float Smooth(float k) => k * k * (3f - (2f * k));
}
