using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>
/// A chain of figures, each held by a kinematic hand placed below a forearm of the figure above (the game's linked
/// characters): the hands ride on the forearms, keep up with them within the step, never touch the figures that
/// carry them, and a chain left alone comes to rest and sleeps.
/// </summary>
public sealed class RidingTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Three figures: the first held from a static holder, each next one by a hand below the last one's left forearm.</summary>
    private static List<Ragdoll> Chain(int figures)
    {
        var holder = PhysicsFixture.Object("bar", new Vector3(0, 6, 0)).Transform;
        var chain = new List<Ragdoll>();
        var handAt = new Vector3(0, 6, 0);
        for (var i = 0; i < figures; i++)
        {
            var doll = Ragdoll.Build(handAt, "figure" + i, holder);
            foreach (var part in doll.Parts)
            {
                // The game's drags: a figure swings on for a while, its limbs settle quickly.
                part.Drag = 0.05f;
                part.AngularDrag = 0.6f;
            }

            chain.Add(doll);
            var foreArm = doll.Parts[4];
            holder = foreArm.Transform;
            handAt = foreArm.Transform.Position - new Vector3(0, 0.14f, 0);
        }

        return chain;
    }

    /// <summary>Sets every part of the chain swinging sideways.</summary>
    private static void Push(List<Ragdoll> chain, Vector3 velocity)
    {
        foreach (var doll in chain)
        {
            foreach (var part in doll.Parts)
            {
                part.Velocity = velocity;
            }
        }
    }

    private static int Awake(List<Ragdoll> chain)
    {
        var awake = 0;
        foreach (var doll in chain)
        {
            awake += doll.Hand.IsSleeping ? 0 : 1;
            foreach (var part in doll.Parts)
            {
                awake += part.IsSleeping ? 0 : 1;
            }
        }

        return awake;
    }

    [Fact]
    public void A_riding_hand_keeps_up_with_the_forearm_it_rides_on_within_the_step()
    {
        var chain = Chain(2);
        _f.Steps();
        Push(chain, new Vector3(2f, 0, 1f));
        var rider = chain[1].Hand;
        var worst = 0f;
        var fastest = 0f;
        for (var i = 0; i < 120; i++)
        {
            _f.Steps();

            // The hand's transform sits on the forearm (it is its child); the simulated hand must be there too.
            worst = MathF.Max(worst, Vector3.Distance(rider.Position, rider.Transform.Position));
            fastest = MathF.Max(fastest, chain[0].Parts[4].Velocity.Length());
        }

        // One step behind, it would trail by the forearm's speed times the step: over 3 cm at 2 m/s.
        Assert.True(fastest > 2f, $"the forearm only reached {fastest} m/s");
        Assert.True(worst < 0.01f, $"the hand trailed its place on the forearm by {worst}");
    }

    [Fact]
    public void A_hand_put_below_a_forearm_while_the_chain_swings_rides_on_it_from_then_on()
    {
        var chain = Chain(1);
        var forearm = chain[0].Parts[4];
        var late = Ragdoll.Build(forearm.Transform.Position - new Vector3(0, 0.14f, 0), "late");
        _f.Steps();
        Push(chain, new Vector3(2f, 0, 1f));
        _f.Steps(10);

        // The hand links during play, as a thrown figure's hand does: from the next step the forearm carries it.
        var rider = late.Hand;
        rider.Transform.SetParent(forearm.Transform, true);
        var worst = 0f;
        var fastest = 0f;
        for (var i = 0; i < 120; i++)
        {
            _f.Steps();
            worst = MathF.Max(worst, Vector3.Distance(rider.Position, rider.Transform.Position));
            fastest = MathF.Max(fastest, forearm.Velocity.Length());
        }

        Assert.True(fastest > 2f, $"the forearm only reached {fastest} m/s");
        Assert.True(worst < 0.01f, $"the hand trailed its place on the forearm by {worst}");
    }

    [Fact]
    public void A_figure_never_touches_the_figures_that_carry_it_but_touches_the_ground()
    {
        var floor = PhysicsFixture.Box("floor", new Vector3(0, 2f, 0), new Vector3(20, 1, 20));
        var chain = Chain(3);
        var figureOf = new Dictionary<RigidBody, int>();
        for (var i = 0; i < chain.Count; i++)
        {
            figureOf[chain[i].Hand] = i;
            foreach (var part in chain[i].Parts)
            {
                figureOf[part] = i;
            }
        }

        _f.Steps();
        Push(chain, new Vector3(3f, 0, -2f));
        var groundContacts = 0;
        for (var i = 0; i < 600; i++)
        {
            _f.Steps();
            foreach (var (body, figure) in figureOf)
            {
                foreach (var arbiter in body.Body!.Contacts)
                {
                    var other = arbiter.Body1 == body.Body ? arbiter.Body2 : arbiter.Body1;
                    if (other.Tag is RigidBody otherBody)
                    {
                        Assert.Equal(figure, figureOf[otherBody]);
                    }
                    else if (other.Tag == floor)
                    {
                        groundContacts++;
                    }
                }
            }
        }

        // The chain reaches down to the floor: its lowest figure lies on it (contacts of one level stay).
        Assert.True(groundContacts > 0, "no part of the chain ever touched the floor");
    }

    [Fact]
    public void A_still_chain_comes_to_rest_and_sleeps_and_a_push_wakes_it()
    {
        var chain = Chain(2);
        _f.Steps();
        var bodies = 2 * (1 + chain[0].Parts.Count);
        Assert.Equal(bodies, Awake(chain));

        // The lower figure dangles from a forearm that itself hangs free: both sway a while before they settle.
        _f.Steps(60);
        Assert.Equal(bodies, Awake(chain));

        var seconds = 1;
        while (Awake(chain) > 0 && seconds < 60)
        {
            _f.Steps(60);
            seconds++;
        }

        Assert.True(Awake(chain) == 0, $"{Awake(chain)} of {bodies} bodies still awake after a minute");

        // A push on the top figure wakes it, and the figure it holds as the forearm moves the hand.
        foreach (var part in chain[0].Parts)
        {
            part.Velocity = new Vector3(2f, 0, 0);
        }

        _f.Steps(10);
        Assert.All(chain, doll => Assert.False(doll.Parts[2].IsSleeping));
    }

    [Theory]
    [InlineData(1f, 0.2f, 1f)] // a level's close: the scenery squashed to a fifth of its height
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1.6f, 1f, 1f)]
    public void A_resting_chain_below_a_scenery_whose_scale_changes_stays_whole_and_calm_and_rests_again(float x, float y, float z)
    {
        var chain = Chain(2);
        var scenery = new SceneObject("scenery").Transform;
        chain[0].Hand.Transform.Parent!.SetParent(scenery, true);
        var parts = new List<RigidBody>();
        foreach (var doll in chain)
        {
            parts.AddRange(doll.Parts);
        }

        Assert.True(SleepsWithin(chain, 60), "the chain never came to rest before the scale changed");

        // Over 1.6 s, as the closing animation does, then a second more.
        var end = new Vector3(x, y, z);
        var fastest = 0f;
        var torn = 0f;
        for (var i = 1; i <= 156; i++)
        {
            scenery.LocalScale = Vector3.Lerp(Vector3.One, end, MathF.Min(1f, i / 96f));
            _f.Steps();
            foreach (var doll in chain)
            {
                fastest = MathF.Max(fastest, doll.MaxSpeed());
                torn = MathF.Max(torn, doll.MaxAnchorSeparation());
            }
        }

        // The top hand moves with the scenery (at most 4.8 units in 1.6 s) and drags the chain; nothing is flung. Dragged
        // down at 3 u/s the chain's parts reach 7.5-10.6 u/s and its joints open 4.7 cm, depending on the process's hash
        // seed; a chain teleported into its squashed places instead opened them 13-20 cm and flung parts far faster.
        Assert.True(fastest < 20f, $"a part of the chain reached {fastest} u/s");
        Assert.True(torn < 0.08f, $"a joint came {torn} apart");

        // The figures keep their size: neither drawn nor simulated squashed.
        Assert.All(parts, part => Assert.True(Vector3.Distance(part.Transform.LossyScale, Vector3.One) < 1e-3f, $"{part.Name} has the scale {part.Transform.LossyScale}"));
        // Squashed to a fifth, the chain's lower figure sways slowly for 30-63 s before it rests, depending on the
        // process's hash seed (over 30 processes; a minute's bound failed one process in twenty); the others rest at once.
        Assert.True(SleepsWithin(chain, 120), $"{Awake(chain)} bodies still awake two minutes after the scale stopped changing");
    }

    private bool SleepsWithin(List<Ragdoll> chain, int limit)
    {
        for (var seconds = 0; Awake(chain) > 0 && seconds < limit; seconds++)
        {
            _f.Steps(60);
        }

        return Awake(chain) == 0;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_figure_let_go_by_its_riding_hand_touches_its_former_carrier_again(bool round)
    {
        // A carrier, a hand riding on it (its child) and a part hanging from the hand. Once the hand rides, the carrier
        // is put where it overlaps the part (the hand kept in place): nothing falls or turns, so only a contact could
        // move them.
        var carrier = PhysicsFixture.Body(Part("carrier", new Vector3(1, 3, 0), round), gravity: false);
        var hand = PhysicsFixture.Body(PhysicsFixture.Sphere("hand", new Vector3(0, 3.6f, 0), 0.05f, trigger: true), kinematic: true);
        hand.Transform.SetParent(carrier.Transform, true);
        var part = PhysicsFixture.Body(Part("part", new Vector3(0.3f, 3, 0), round), gravity: false);
        var joint = part.SceneObject.AddComponent<BallSocketJoint>();
        joint.connectedBody = hand;
        joint.anchor = new Vector3(-0.3f, 0.6f, 0);
        joint.swingLimitDegrees = -1f;
        joint.twistLimitDegrees = -1f;
        _f.Steps(5);
        carrier.Transform.Position = new Vector3(0, 3, 0);
        hand.Transform.Position = new Vector3(0, 3.6f, 0);
        _f.Steps(20);
        Assert.True(carrier.Velocity.Length() + part.Velocity.Length() < 1e-3f, "a part touched the body its hand rides on");

        // Let go: the hand no longer rides, the part and the carrier share a level and must push apart.
        hand.Transform.SetParent(null, true);
        _f.Steps(30);
        Assert.True(carrier.Velocity.Length() > 0.01f, "the part stayed inside its former carrier");
    }

    private static Collider Part(string name, Vector3 position, bool round) => round
        ? PhysicsFixture.Sphere(name, position, 0.25f)
        : PhysicsFixture.Box(name, position, new Vector3(0.5f, 0.5f, 0.5f));
}
