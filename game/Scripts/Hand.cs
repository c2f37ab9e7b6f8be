using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

/// <summary>A hand picture that follows the pointer in front of the camera and presses while the screen is touched.</summary>
public class Hand : Behaviour
{
    public SpriteRenderer[] handSpriteRenderers = Array.Empty<SpriteRenderer>();
    public float distance = 5f;

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        if (camera is null || handSpriteRenderers.Length < 2)
        {
            return;
        }

        var pointer = Engine!.Pointer;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(pointer.Position.X, pointer.Position.Y, distance));
        var pressed = pointer.IsPressed;
        handSpriteRenderers[0].Enabled = pressed;
        handSpriteRenderers[1].Enabled = !pressed;
    }
}
