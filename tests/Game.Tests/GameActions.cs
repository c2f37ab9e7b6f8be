using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Services;
using Platform.UI;

namespace Game.Tests;

/// <summary>What a player does to the headless game: touches at screen points, grabs of a variant, contacts of a hand.</summary>
internal static class GameActions
{
    /// <summary>The vibrations the game asked for on this fixture's engine.</summary>
    public static RecordingHaptics Haptics(this GameFixture f) => (RecordingHaptics)f.Engine.Services.Haptics;

    /// <summary>Runs frames until a group is in play and its characters have had their first frame.</summary>
    public static SelectPlayer WaitForGroup(this GameFixture f, int maxFrames = 240)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            var group = f.Game.currentSelectPlayer;
            if (group.Exists() && group.characters[1].character.links.Count == 2)
            {
                return group;
            }

            f.Frame();
        }

        throw new InvalidOperationException("No group came into play.");
    }

    /// <summary>Puts the finger down at <paramref name="screen"/> and runs the frame.</summary>
    public static void PressAt(this GameFixture f, Vector2 screen)
    {
        var pointer = f.Engine.Pointer;
        pointer.Position = screen;
        pointer.IsPresent = true;
        pointer.IsPressed = true;
        f.Frame();
    }

    /// <summary>Lifts the finger where it is and runs the frame.</summary>
    public static void Release(this GameFixture f)
    {
        f.Engine.Pointer.IsPressed = false;
        f.Frame();
    }

    /// <summary>A press and a release at <paramref name="screen"/>.</summary>
    public static void Tap(this GameFixture f, Vector2 screen)
    {
        f.PressAt(screen);
        f.Release();
    }

    /// <summary>Where the main camera shows a world point, in screen pixels.</summary>
    public static Vector2 ScreenPointOf(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A screen point whose ray meets one of the entry's shown bodies before anything else.</summary>
    public static Vector2 PressPointFor(this GameFixture f, Characters entry)
    {
        return PlayBot.TryFindPressPoint(f.Engine, Camera.Main!, entry, entry.rigidbodies, out var point)
            ? point
            : throw new InvalidOperationException("No body of the entry can be touched.");
    }

    /// <summary>Presses on a limb listed in the group's entry <paramref name="entry"/> and keeps the finger down.</summary>
    public static void Grab(this GameFixture f, int entry)
    {
        var group = f.WaitForGroup();
        f.PressAt(f.PressPointFor(group.characters[entry]));
    }

    /// <summary>
    /// Grabs the shown variant and lets go without a drag (no throw), then switches its hands' triggers
    /// on as a throw does: the turn is open and the hands react to what they touch.
    /// </summary>
    public static Player OpenTurn(this GameFixture f)
    {
        f.Grab(1);
        f.Release();
        var character = f.Game.currentSelectPlayer!.currentPlayer!;
        foreach (var point in character.links)
        {
            point.GetComponent<Collider>()!.Enabled = true;
        }

        return character;
    }

    /// <summary>The character's linkage point on the hand object named <paramref name="name"/>.</summary>
    public static LinkagePoint HandOf(Player character, string name)
    {
        foreach (var point in character.links)
        {
            if (point.Name == name)
            {
                return point;
            }
        }

        throw new InvalidOperationException($"{character.Name} has no hand named {name}.");
    }

    /// <summary>A small still box with the given tag around a world point; it takes part from the next physics step.</summary>
    public static BoxCollider PlaceBox(Vector3 at, string tag, float size = 0.1f)
    {
        var box = new SceneObject("Contact " + tag) { Tag = tag };
        box.Transform.Position = at;
        var collider = box.AddComponent<BoxCollider>();
        collider.size = new Vector3(size);
        return collider;
    }

    /// <summary>
    /// Opens the turn of the group in play and ends it by a contact of its left hand with something
    /// tagged <paramref name="tag"/>; the contact is then switched off, since the next group comes in
    /// right where this one touched.
    /// </summary>
    public static BoxCollider EndTurnWith(this GameFixture f, string tag)
    {
        var character = f.OpenTurn();
        var box = f.Touch(HandOf(character, "Left"), tag);
        box.SceneObject.SetActive(false);
        return box;
    }

    /// <summary>Taps the middle of the button on the object named <paramref name="name"/>.</summary>
    public static void TapButton(this GameFixture f, string name)
    {
        var button = f.Engine.ActiveScene.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}.");
        f.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
    }

    /// <summary>A quick click on the middle of the button on the object named <paramref name="name"/>: press and release in one frame.</summary>
    public static void QuickClickButton(this GameFixture f, string name)
    {
        var button = f.Engine.ActiveScene.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}.");
        var pointer = f.Engine.Pointer;
        pointer.Position = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        pointer.IsPresent = true;
        pointer.IsPressed = false;
        pointer.PressedAndReleased = true;
        f.Frame();
    }

    /// <summary>Puts a box with <paramref name="tag"/> where the hand is and runs the frame in which they meet.</summary>
    public static BoxCollider Touch(this GameFixture f, LinkagePoint hand, string tag)
    {
        var box = PlaceBox(hand.Transform.Position, tag);
        f.Frame();
        return box;
    }
}
