/*
 * Checks when a renderer shares a material asset and when it holds a private copy. Reading
 * Material or Materials makes the copy and puts it in the slot; SharedMaterial and GetMaterial
 * only look. The tests therefore check sharing through those two and OwnsMaterial before they read
 * Material. They go on to swapping, several slots, a renderer with no material, and Instantiate,
 * which must copy owned materials but keep assets shared.
 */
namespace Shiftwood.Engine.Tests.Rendering;

public sealed class RendererMaterialTests
{
    [Fact]
    public void Reading_material_makes_one_private_copy_and_leaves_the_asset_shared()
    {
        using var world = new TestWorld();
        var asset = new Material("Gear") { Color = Color.White };
        var a = world.Create<MeshRenderer>("A");
        var b = world.Create<MeshRenderer>("B");
        a.SharedMaterial = asset;
        b.SharedMaterial = asset;

        asset.Color = Color.Red; // a write to the asset reaches every renderer sharing it
        Assert.Same(asset, a.SharedMaterial);
        Assert.Same(asset, b.GetMaterial(0));
        // Neither read above made a copy, so the slot still belongs to the asset.
        Assert.False(a.OwnsMaterial(0));

        var own = a.Material;
        Assert.NotSame(asset, own);
        Assert.Same(own, a.Material);           // later reads return the same copy
        Assert.Same(own, a.SharedMaterial);     // and it is what the renderer draws
        Assert.True(a.OwnsMaterial(0));
        // The copy is taken at the first read, so it carries the red written to the asset just
        // before.
        Assert.Equal(Color.Red, own.Color);
        Assert.Equal("Gear (Instance)", own.Name);

        own.Color = Color.Green;
        own.SetFloat("_Blend", 1f);
        // Both sides are written after the split, so a link in either direction would show in the
        // checks below.
        asset.Color = Color.Blue;
        Assert.Equal(Color.Green, a.Material.Color);
        Assert.Equal(Color.Blue, asset.Color);
        Assert.False(asset.HasProperty("_Blend"));
        Assert.Same(asset, b.SharedMaterial);
    }

    [Fact]
    public void Swapping_the_material_drops_the_private_copy_until_the_next_read()
    {
        using var world = new TestWorld();
        var off = new Material("Off") { Color = Color.Gray };
        var on = new Material("On") { Color = Color.Green };
        var r = world.Create<MeshRenderer>("Gear");
        r.SharedMaterial = off;
        // Reading Material makes the copy first, so the black goes to the copy and the "Off" asset
        // stays gray.
        r.Material.Color = Color.Black;

        r.SharedMaterial = on;
        Assert.Same(on, r.SharedMaterial);
        Assert.False(r.OwnsMaterial(0));

        r.Material = off; // assigning through the instance property is a swap as well
        // Has to come before the next Material read, which would replace the asset in the slot
        // with a new copy.
        Assert.Same(off, r.GetMaterial(0));
        // Gray, not black, shows that the new copy is made from the asset and the earlier copy is
        // not brought back.
        Assert.Equal(Color.Gray, r.Material.Color);
        Assert.NotSame(off, r.Material);
    }

    [Fact]
    public void Several_slots_copy_each_shared_material_and_hand_out_copies_of_the_array()
    {
        using var world = new TestWorld();
        var m0 = new Material("Bark");
        var m1 = new Material("Leaves");
        var r = world.Create<MeshRenderer>("Tree");
        r.SharedMaterials = [m0, m1];

        var slots = r.SharedMaterials;
        slots[0] = m1; // editing the returned array changes nothing
        Assert.Same(m0, r.SharedMaterial);

        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        Assert.Equal(["Bark (Instance)", "Leaves (Instance)"], own.Select(m => m.Name));
        // The copies now sit in the slots themselves, not just in the returned array.
        Assert.Same(own[1], r.GetMaterial(1));
    }

    [Fact]
    public void A_renderer_without_materials_gets_a_default_copy_and_bad_slots_throw()
    {
        using var world = new TestWorld();
        var r = world.Create<MeshRenderer>("Bare");
        Assert.Null(r.SharedMaterial);
        // With no material set, the read creates a default one and a slot to hold it, so the count
        // goes from 0 to 1 and the red is kept.
        r.Material.Color = Color.Red;
        Assert.Equal(1, r.MaterialCount);
        Assert.Equal(Color.Red, r.GetMaterial(0)!.Color);

        // One slot exists by now, so index 3 is out of range; the message names the object to help
        // find it.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => r.GetMaterial(3));
        Assert.Contains("'Bare'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetSharedMaterial(5, null));
    }

    [Fact]
    public void An_instantiated_copy_gets_its_own_copy_of_an_owned_material_and_shares_assets()
    {
        using var world = new TestWorld();
        var asset = new Material("Eye") { Color = Color.White };
        var original = world.Create("Robot");
        var owned = original.AddComponent<MeshRenderer>();
        owned.SharedMaterial = asset;
        // This read turns the parent's slot into an owned copy, while the child below keeps the
        // plain asset. The two cases are then cloned together.
        owned.Material.Color = Color.Red;
        var child = new GameObject("Pupil");
        child.Transform.SetParent(original.Transform);
        child.AddComponent<MeshRenderer>().SharedMaterial = asset;

        var copy = EngineObject.Instantiate(original);
        var copyOwned = copy.GetComponent<MeshRenderer>()!;
        var copyChild = copy.Transform.Find("Pupil")!.GameObject.GetComponent<MeshRenderer>()!;

        // Checked before Material is read, since that read would itself create a copy and make the
        // check pass for the wrong reason.
        Assert.True(copyOwned.OwnsMaterial(0));
        Assert.NotSame(owned.Material, copyOwned.Material);
        Assert.Equal(Color.Red, copyOwned.Material.Color);
        copyOwned.Material.Color = Color.Blue;
        // The clone's blue must not reach the original, which shows two separate materials and not
        // one shared by both.
        Assert.Equal(Color.Red, owned.Material.Color);

        Assert.Same(asset, copyChild.SharedMaterial); // never read as instance: still the shared asset
        Assert.False(copyChild.OwnsMaterial(0));
        Assert.Equal(Color.White, asset.Color);
    }
}
