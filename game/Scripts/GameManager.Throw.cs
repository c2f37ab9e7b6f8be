using System.Collections;
using System.Numerics;
using Platform.Physics;
using Platform.Timing;
using Platform.Tweening;

// The game manager's throw: a reusable stepped routine per throw in flight, and the wait it yields on.
public partial class GameManager
{
    // Throws ready for reuse: a throw runs as a routine of its own, and one may still be in flight when the next begins.
    private readonly Stack<ThrowRoutine> spareThrows = new();

    /// <summary>
    /// The throw of the character the touch held, as a stepped routine: it takes the drag samples' mean as the
    /// flick, gives up on a weak one or when nothing was caught, then moves the group out along x and z while it
    /// rises and, once the rise ends, falls with the hand let go, and finally pushes the hand along the flick.
    /// </summary>
    public IEnumerator ForcePower()
    {
        if (!spareThrows.TryPop(out var routine))
        {
            routine = new ThrowRoutine(this);
        }

        routine.Begin(currentSelectPlayer!, level);
        return routine;
    }

    // The whoosh follows    // The whoosh follows the throw's reach against the farthest the level allows: a flick is a breath, a full throw a rush.
    private static void PlayWhoosh(float reach, float farthest)
    {
        var strength = farthest > 0f ? Math.Clamp(reach / farthest, 0f, 1f) : 1f;
        GameSounds.Play(GameSounds.Throw, 0.35f + (0.65f * strength), 0.85f + (0.35f * strength));
    }

    /// <summary>
    /// One throw, stepped by hand so that the object is reused: it goes back to the manager's spares when the
    /// scheduler disposes of it (the throw ended or was stopped). Its waits are on recycled tweens, through a wait
    /// object of its own, so a throw allocates nothing once the spares and the pools have grown.
    /// </summary>
    private sealed class ThrowRoutine : IEnumerator, IDisposable
    {
        private readonly GameManager manager;
        private readonly TweenWait wait = new();
        private SelectPlayer group = null!;
        private Player character = null!;
        private Level lvl = null!;
        private Vector2 force;
        private float distance;
        private float throwTime;
        private int step;
        private bool inUse;

        public ThrowRoutine(GameManager manager) => this.manager = manager;

        public object? Current { get; private set; }

        public void Begin(SelectPlayer thrown, Level played)
        {
            // The routine keeps the group and character it threw, whatever group comes in later.
            group = thrown;
            character = thrown.currentPlayer!;
            lvl = played;
            step = 0;
            Current = null;
            inUse = true;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    return Launch();
                case 1:
                    character.sphere.IsKinematic = false;
                    var root = group.Transform;
                    wait.Tween = root.StartMoveY(root.Position.Y - distance, 0.5f * throwTime, Ease.InSine, UpdateMode.Physics);
                    Current = wait;
                    return true;
                case 2:
                    character.sphere.AddForce(new Vector3(
                        force.X * 0.5f * 5000f / throwTime,
                        distance * -5000f / throwTime,
                        force.Y * 0.5f * 5000f / throwTime));
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (!inUse)
            {
                return;
            }

            inUse = false;
            group = null!;
            character = null!;
            lvl = null!;
            wait.Tween = default;
            Current = null;
            manager.spareThrows.Push(this);
        }

        // The flick, and the rise with the move out: false when the flick is too weak or nothing was caught.
        private bool Launch()
        {
            var sum = Vector2.Zero;
            foreach (var sample in group.positions)
            {
                sum += sample;
            }

            group.total = sum / group.positions.Length;
            force = group.total / 100f;
            force.X *= lvl.forcePower.X;
            force.Y *= lvl.forcePower.Z;
            force.Y = MathF.Min(force.Y, lvl.throwClamp.Z);
            force.X = (force.X < 0f ? -1f : 1f) * MathF.Min(lvl.throwClamp.X, MathF.Abs(force.X));
            distance = MathF.Sqrt((force.X * force.X) + (force.Y * force.Y));
            if (distance < lvl.minPower)
            {
                return false;
            }

            if (group.state != "Catch")
            {
                return false;
            }

            group.state = "Throw";
            manager.Haptics.LightImpact();
            PlayWhoosh(distance, MathF.Sqrt((lvl.throwClamp.X * lvl.throwClamp.X) + (lvl.throwClamp.Z * lvl.throwClamp.Z)));
            foreach (var point in character.links)
            {
                var collider = point.GetComponent<Collider>();
                if (collider is not null)
                {
                    collider.Enabled = true;
                }
            }

            distance = distance * lvl.forcePower.Y / 10f;
            distance = MathF.Min(distance, lvl.throwClamp.Y);

            var aim = lvl.aimPos.Position;
            var start = group.Transform.Position;
            force.X = (force.X * (1f - lvl.easyMod.X)) + ((aim.X - start.X) * lvl.easyMod.X);
            force.Y = (force.Y * (1f - lvl.easyMod.Y)) + ((aim.Z - start.Z) * lvl.easyMod.Y);

            var root = group.Transform;
            throwTime = lvl.throwTime;
            root.StartMoveX(start.X + force.X, throwTime, Ease.Linear, UpdateMode.Physics);
            root.StartMoveZ(start.Z + MathF.Max(0f, force.Y), throwTime, Ease.Linear, UpdateMode.Physics);
            wait.Tween = root.StartMoveY(start.Y + distance, 0.5f * throwTime, Ease.OutSine, UpdateMode.Physics);
            Current = wait;
            return true;
        }
    }

    // What a throw yields to wait for its rise or its fall.
    private sealed class TweenWait : IRoutineWait
    {
        public TweenHandle Tween;

        public bool KeepWaiting => Tween.IsActive;
    }
}
