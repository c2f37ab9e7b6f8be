/*
 * Sets the engine's pointer, runs one frame, and projects the hand's world position back to the
 * screen to see that it lies under the pointer. The projected point carries pixels in X and Y and
 * the depth in front of the camera in Z, so one comparison covers both place and distance.
 * Renderer 0 is the pressed picture and renderer 1 the released one, and exactly one of them is
 * enabled.
 */
using System.Numerics;
using Platform.Rendering;

namespace Game.Tests;

/// <summary>The hand picture follows the pointer at its distance in front of the camera and shows whether it presses.</summary>
public sealed class HandCursorTests
{
    /// <summary>
    /// The points are the middle of the 540 by 960 screen and places near two opposite corners,
    /// where an error in the projection would show most.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, false)]
    [InlineData(270f, 480f, true)]
    [InlineData(40f, 900f, false)]
    [InlineData(500f, 60f, true)]
    public void The_hand_lies_under_the_pointer_and_shows_the_matching_picture(float x, float y, bool pressed)
    {
        using var f = new GameFixture();
        f.Frame();
        var pointer = f.Engine.Pointer;
        pointer.IsPresent = true;
        pointer.Position = new Vector2(x, y);
        pointer.IsPressed = pressed;
        f.Frame();

        var hand = f.Engine.FindFirst<Hand>()!;
        var seen = Camera.Main!.WorldToScreenPoint(hand.Transform.Position);
        VectorAssert.Near(new Vector3(x, y, hand.distance), seen, 0.01f);
        Assert.Equal(5f, hand.distance);
        Assert.Equal(pressed, hand.handSpriteRenderers[0].Enabled);
        Assert.Equal(!pressed, hand.handSpriteRenderers[1].Enabled);
    }

    [Fact]
    public void The_hand_follows_the_pointer_every_frame_and_lets_go_with_it()
    {
        using var f = new GameFixture();
        f.Frame();
        var hand = f.Engine.FindFirst<Hand>()!;
        var pointer = f.Engine.Pointer;
        pointer.IsPresent = true;
        pointer.IsPressed = true;
        for (var i = 0; i < 5; i++)
        {
            // The pointer jumps 60 pixels right and 90 up each time, from (100, 200) to (340,
            // 560), and the hand must arrive within the same frame, without lag.
            pointer.Position = new Vector2(100f + (60f * i), 200f + (90f * i));
            f.Frame();
            var seen = Camera.Main!.WorldToScreenPoint(hand.Transform.Position);
            VectorAssert.Near(new Vector3(pointer.Position, 5f), seen, 0.01f);
            Assert.True(hand.handSpriteRenderers[0].Enabled);
        }

        pointer.IsPressed = false;
        f.Frame();
        // Releasing swaps the pictures in the next frame, with the pointer still present and
        // unmoved.
        Assert.False(hand.handSpriteRenderers[0].Enabled);
        Assert.True(hand.handSpriteRenderers[1].Enabled);
    }
}
