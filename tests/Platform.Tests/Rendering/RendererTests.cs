/*
 * Covers which material a renderer hands out, when it counts as visible, and how large its
 * primitive shapes are. Reading material gives the renderer a private copy that takes the place of
 * the shared asset, while reading sharedMaterial returns whatever is in use without copying.
 * Assigning sharedMaterial discards the private copy. The fixture supplies the engine in which
 * scene objects live, and each test gets a new one.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds the material straight to the list, so the renderer starts out on the shared asset with
    /// no copy of its own.
    /// </summary>
    private static MeshRenderer RendererWith(Material shared)
    {
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        renderer.materials.Add(shared);
        return renderer;
    }

    [Fact]
    public void A_colour_set_through_material_changes_that_renderer_only()
    {
        var asset = new Material { name = "body" };
        var first = RendererWith(asset);
        var second = RendererWith(asset);

        // Reading material is what makes the copy. The red goes to that copy, so the asset and the
        // second renderer stay white.
        first.material!.color = Color.Red;

        Assert.Equal(Color.White, asset.color);
        Assert.Same(asset, second.sharedMaterial);
        // Once a private copy exists, sharedMaterial returns it too, so the asset is no longer
        // reachable through the first renderer.
        Assert.Equal(Color.Red, first.sharedMaterial!.color);
        Assert.NotSame(asset, first.sharedMaterial);
        // A second read must return the existing copy; a new one each time would lose earlier
        // changes.
        Assert.Same(first.material, first.material);
        Assert.True(first.HasOwnMaterial);
        Assert.False(second.HasOwnMaterial);
    }

    [Fact]
    public void A_change_through_the_shared_material_shows_on_every_renderer_using_it()
    {
        var asset = new Material();
        var first = RendererWith(asset);
        var second = RendererWith(asset);

        // No copy is made on this path, so the blue lands on the asset that both renderers use.
        first.sharedMaterial!.color = Color.Blue;

        Assert.Equal(Color.Blue, second.sharedMaterial!.color);
        Assert.Same(asset, first.sharedMaterial);
    }

    [Fact]
    public void Assigning_a_new_shared_material_drops_the_renderers_own_copy()
    {
        var renderer = RendererWith(new Material());
        // This read forces a private copy into being, so that the assignment below has something
        // to drop.
        var own = renderer.material!;
        var replacement = new Material { name = "other" };

        renderer.sharedMaterial = replacement;

        Assert.False(renderer.HasOwnMaterial);
        Assert.Same(replacement, renderer.sharedMaterial);
        var next = renderer.material!;
        Assert.NotSame(own, next);
        Assert.NotSame(replacement, next);
        // The new copy is made from the replacement and takes its name with a suffix, which shows
        // that the old copy was not reused.
        Assert.Equal("other (Instance)", next.name);
        // Assigning and copying both replace the first entry instead of adding to the list.
        Assert.Single(renderer.materials);
    }

    [Fact]
    public void A_renderer_without_materials_has_none_to_give()
    {
        var renderer = new SceneObject("r").AddComponent<SpriteRenderer>();

        Assert.Null(renderer.material);
        Assert.Null(renderer.sharedMaterial);
    }

    [Fact]
    public void Instances_of_a_template_share_its_material_asset_but_not_its_list()
    {
        var asset = new Material();
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<MeshRenderer>().materials.Add(asset);

        var instance = _f.Engine.Instantiate(template).GetComponent<MeshRenderer>()!;

        Assert.Same(asset, instance.sharedMaterial);
        // Separate lists mean that a material swapped on an instance does not reach the template.
        Assert.NotSame(template.GetComponent<MeshRenderer>()!.materials, instance.materials);
    }

    [Fact]
    public void A_disabled_renderer_or_one_on_an_inactive_object_is_not_visible()
    {
        var renderer = RendererWith(new Material());
        Assert.True(renderer.IsVisible);

        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);

        // Enabled again first, so that only the inactive object can explain the result below.
        renderer.Enabled = true;
        renderer.SceneObject.SetActive(false);
        Assert.False(renderer.IsVisible);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box, 2f, 2f, 2f)]
    [InlineData(PrimitiveMesh.Capsule, 2f, 4f, 2f)]
    [InlineData(PrimitiveMesh.Plane, 20f, 0f, 20f)]
    [InlineData(PrimitiveMesh.Quad, 2f, 2f, 0f)]
    public void Mesh_extents_are_the_shapes_base_size_times_the_size_field(PrimitiveMesh mesh, float x, float y, float z)
    {
        var renderer = new SceneObject("m").AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.size = new System.Numerics.Vector3(2f);

        // With a size of 2, a capsule whose base is 1 by 2 by 1 gives 2, 4, 2, and a plane whose
        // base is 10 by 0 by 10 gives 20, 0, 20.
        Assert.Equal(new System.Numerics.Vector3(x, y, z), renderer.LocalExtents);
    }
}
