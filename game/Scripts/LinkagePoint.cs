using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Particles;
using Platform.Physics;
using Platform.Scene;
using Platform.Tweening;
using Quillon;

/// <summary>
/// A hand's trigger: when the thrown character's hand touches something it links, loses a star,
/// splashes or knocks a standing character over.
/// </summary>
public class LinkagePoint : Behaviour
{
    public SceneObject otherObj = null!;
    public Player? currentCharacter;
    public bool done;

    private readonly List<Transform> ownTransforms = new();
    private readonly List<Transform> replacementTransforms = new();

    private LinkagePoint? OtherPoint => otherObj.GetComponent<LinkagePoint>();

    protected override void OnTriggerEnter(Collider other)
    {
        var game = GameManager.Instance;
        var group = game.currentSelectPlayer;

        // Contacts after the turn of this hand's group has ended (a second water contact, the other
        // hand arriving) neither cost a star, nor link, nor end a turn again.
        var inPlay = group is not null && game.IsTurnOpenFor(currentCharacter);

        if (other.CompareTag("Plane"))
        {
            Miss();
            return;
        }

        if (other.CompareTag("Linkage"))
        {
            if (!TryClaimBothHands(inPlay))
            {
                return;
            }

            Engine!.Services.Haptics.MediumImpact();
            GameSounds.Play(GameSounds.Link);
            PlayEffect(game.level.smokeParticle, group!.currentPlayer!.sphere.Position);
            group.Transform.TweenKill();
            var linked = SceneObject.Name == "Left" ? group.leftHand : group.rightHand;
            JointList(linked);
            linked.Transform.SetParent(other.Transform, true);
            game.StopPlayer();
            HideBothHands();
            return;
        }

        if (other.CompareTag("Water"))
        {
            PlayEffect(game.waterParticle, Transform.Position);
            GameSounds.Play(GameSounds.Splash, inPlay ? 1f : 0.5f);
            done = true;
            if (!inPlay)
            {
                return;
            }

            group!.Transform.StartMove(game.level.aimPos.Position, 2f, Ease.InCubic, UpdateMode.Frame);
            group.currentPlayer!.sphere.IsKinematic = true;
            game.StopPlayer();
            return;
        }

        if (other.CompareTag("Player"))
        {
            if (!inPlay)
            {
                return;
            }

            var parentAnimator = other.Transform.Parent?.SceneObject.GetComponent<Animator>();
            if (parentAnimator is not null)
            {
                parentAnimator.Enabled = false;
            }

            done = true;
            other.GetComponent<Animator>()?.Play("Fall");
            game.StopPlayer();
            HideBothHands();
        }
    }

    /// <summary>Ends the turn of this hand's character as a touch of the ground does: a star lost, then the next group.</summary>
    public void Miss()
    {
        var game = GameManager.Instance;
        var group = game.currentSelectPlayer;
        if (group is null || !TryClaimBothHands(game.IsTurnOpenFor(currentCharacter)))
        {
            return;
        }

        group.Transform.TweenKill();
        currentCharacter!.Transform.SetParent(null, true);
        HideBothHands();
        GameSounds.Play(GameSounds.Miss);
        game.Lose();
    }

    // A ground contact and a link are taken once per character: the first hand to make one marks both hands done.
    private bool TryClaimBothHands(bool inPlay)
    {
        if (!inPlay || done)
        {
            return false;
        }

        var point = OtherPoint;
        if (point is not null && point.done)
        {
            return false;
        }

        done = true;
        if (point is not null)
        {
            point.done = true;
        }

        return true;
    }

    private void HideBothHands()
    {
        otherObj.SetActive(false);
        SceneObject.SetActive(false);
    }

    private void PlayEffect(SceneObject? prefab, Vector3 position)
    {
        if (prefab is null)
        {
            return;
        }

        var effect = Instantiate(prefab);
        effect.Transform.Position = position;
        effect.GetComponentInChildren<ParticleSystem>().SafePlay();
    }

    /// <summary>Replaces the owner by <paramref name="character"/>, posed exactly like it, every part tagged "Linkage".</summary>
    private void JointList(Player character)
    {
        foreach (var point in character.links)
        {
            point.SceneObject.SetActive(false);
        }

        character.Transform.GetHierarchy(replacementTransforms, includeInactive: true);
        currentCharacter!.Transform.GetHierarchy(ownTransforms);
        for (var i = 0; i < replacementTransforms.Count && i < ownTransforms.Count; i++)
        {
            replacementTransforms[i].Position = ownTransforms[i].Position;
            replacementTransforms[i].Rotation = ownTransforms[i].Rotation;
            replacementTransforms[i].Tag = "Linkage";
        }

        character.sphere.IsKinematic = true;
        character.SceneObject.SetActive(true);
        foreach (var point in character.links)
        {
            point.SceneObject.SetActive(false);
        }

        currentCharacter.SceneObject.SetActive(false);
        character.SceneObject.SetActive(true);
    }
}
