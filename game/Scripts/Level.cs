/*
 * Holds one level's references and tuning values for other code to use; easyMod, forcePower and
 * throwClamp are live values that UIManager's sliders overwrite each frame, and the first frame
 * hands the skybox to the engine.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

/// <summary>The data of one level, on the root of a level template.</summary>
public class Level : Behaviour
{
    public Transform aimPos = null!;
    public Transform spawnPos = null!;
    public Material? skybox;
    public Animator? levelAnimator;
    public Vector2 easyMod;
    public SceneObject? smokeParticle;
    public List<SelectPlayer> players = new();
    public float sensivity;
    public float throwTime;
    public float minPower;
    public Vector3 forcePower;
    public Vector3 throwClamp;
    public List<AI> runners = new();
    public float speedTime;
    public float waitTime;

    protected override void OnFirstFrame()
    {
        Engine!.RenderSettings.Skybox = skybox;
        // Replaces anything assigned to the field earlier with this object's own animator.
        levelAnimator = GetComponent<Animator>();
    }
}
