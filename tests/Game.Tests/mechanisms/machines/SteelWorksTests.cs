/*
 * Checks the steel machine's two separate responses, to molten steel and to the rider's collider,
 * and then a single cart on its own. A Works object builds the scene for the machine tests, which
 * put a body into the trigger and take it out again, so that each entry is a new contact or ride.
 * What an entry does depends on how many came before it. The machine reorders its carts and belt
 * segments as it goes, and the tests compare them with the arrays that Works keeps in build order.
 */
namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>
/// The steel machine (a 4 × 4 × 4 trigger at the origin) over a line of six carts 25 apart from x 0, each full of
/// steel, and three belt segments; the hero "Player" (her model "Dino") rides through it in a cart whose
/// "PlayerCartCollider" a test moves in and out. Bodies wait at z 100 until a test moves them.
/// </summary>
public sealed class SteelWorksTests
{
    private static readonly Vector3 Away = new(0f, 0f, 100f);

    private sealed class Works : IDisposable
    {
        public readonly TestWorld World = Machines.World();
        public readonly IronMachine Machine;
        public readonly GameObject[] Carts = new GameObject[6];
        public readonly GameObject[] Segments = new GameObject[3];
        public readonly GameObject Hero, Rider, Steel, Plane, ConveyorCollider, Target;
        public readonly Animator HeroModel;

        public Works()
        {
            var w = World;
            for (int i = 0; i < Carts.Length; i++)
            {
                Carts[i] = w.Create("Cart" + i, new Vector3(25f * i, 0f, -30f));
                Machines.Child(w, "Steel", Carts[i], new Vector3(0f, 0f, 0.3f));
            }
            for (int i = 0; i < Segments.Length; i++) Segments[i] = w.Create("Belt" + i, new Vector3(123f * i, -1f, -30f));
            Hero = w.Create("Player", new Vector3(0f, 1f, -30f));
            HeroModel = Machines.Animator(Machines.Child(w, "Dino", Hero), "trigger_duck", "trigger_unduck");
            Rider = Machines.Box(w, IronMachine.PlayerCartColliderName, Away, 1f);
            Steel = Machines.Box(w, "MoltenSteel", Away, 1f, tag: Water.ContactTag);
            ConveyorCollider = w.Create(ConveyorBelt.ColliderName, new Vector3(-50f, 0f, -30f));
            Target = w.Create("PourTarget", new Vector3(3f, 6f, 0f));
            // A quarter turn, so a pour left at the default rotation would fail the rotation
            // check.
            Target.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            var pour = w.Create("PourParticles");
            pour.AddComponent<ParticleSystem>();
            // Left inactive, so the search in Pours does not count it and that count starts at 0;
            // only the pours the machine starts add to it.
            pour.SetActive(false);

            var go = Machines.Box(w, "IronMachine", Vector3.Zero, 4f, trigger: true);
            Plane = Machines.Child(w, "CollisionPlane", go, new Vector3(0f, 0f, 2f));
            Machine = go.AddComponent<IronMachine>();
            // Spread into a new list, so the machine's reordering leaves the Carts array as built:
            // Carts[0] is still the first cart after it has gone to the back.
            Machine.carts = [.. Carts];
            Machine.conveyors = [.. Segments];
            Machine.conveyorCollider = ConveyorCollider;
            Machine.particlesPouring = pour;
            Machine.pouringParticlesTarget = Target.Transform;
            Machine.particleCollisionPlane = Plane;
            w.Step();
        }

        public int Pours => EngineObject.FindObjectsOfType<ParticleSystem>().Count;

        /// <summary>
        /// One whole passage: half a second covers the duck and the seating, and taking the
        /// collider away makes the next call a fresh entry.
        /// </summary>
        public void Ride()
        {
            World.Put(Rider, Vector3.Zero);
            World.RunFor(0.5);
            World.Put(Rider, Away);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Steel_pours_from_the_third_contact_on_and_the_plane_lifts_while_it_flows()
    {
        using var s = new Works();
        int[] pours = [0, 0, 1, 2];
        // Read while the steel is inside. The first contact finds the plane at its built z of 2.
        // Leaving sends it to RestingPlane, and the second contact reads 1. On the third and
        // fourth, which pour, it has reached 0.612 after 0.35 s.
        float[] planeInside = [2f, 1f, 0.612f, 0.612f];
        for (int contact = 0; contact < 4; contact++)
        {
            s.World.Put(s.Steel, Vector3.Zero);
            s.World.RunFor(0.35);
            Assert.Equal(pours[contact], s.Pours);
            Assert.Equal(planeInside[contact], s.Plane.Transform.LocalPosition.Z, 4);
            s.World.Put(s.Steel, Away);
            Assert.Equal(IronMachine.RestingPlane, s.Plane.Transform.LocalPosition);
        }
        // The two contacts that poured nothing are counted as well.
        Assert.Equal(4, s.Machine.pourCounter);
        foreach (var pour in EngineObject.FindObjectsOfType<ParticleSystem>())
        {
            Assert.Equal(s.Target.Transform.Position, pour.Transform.Position);
            Assert.True(Quat.Angle(s.Target.Transform.Rotation, pour.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void The_hero_ducks_then_rides_the_fifth_cart_and_the_front_cart_goes_round_behind_the_last()
    {
        using var s = new Works();
        s.World.Put(s.Rider, Vector3.Zero);
        // At 0.2 s she has ducked but is not seated yet; by 0.5 s both the rise and the seating
        // are done.
        s.World.RunFor(0.2);
        Assert.True(s.HeroModel.IsTriggerSet("trigger_duck"));
        Assert.False(s.HeroModel.IsTriggerSet("trigger_unduck"));
        Assert.Null(s.Hero.Transform.Parent);

        s.World.RunFor(0.3);
        Assert.True(s.HeroModel.IsTriggerSet("trigger_unduck"));
        Assert.Same(s.Carts[4].Transform, s.Hero.Transform.Parent);
        // The fifth cart stands at x 100, so she is carried there from x 0, and the conveyor
        // collider follows from x −50 to the same x.
        Assert.Equal(s.Carts[4].Transform.Position + Vector3.UnitY, s.Hero.Transform.Position);
        Assert.Equal(s.Hero.Transform.Position.X, s.ConveyorCollider.Transform.Position.X);
        Assert.Same(s.Carts[0], s.Machine.carts[^1]);
        // One spacing behind the last cart: 125 + 25 = 150.
        Assert.Equal(150f, s.Carts[0].Transform.Position.X);
        Assert.Equal(IronMachine.EmptySteel, s.Carts[0].Transform.GetChild(0).LocalPosition);
        Assert.Equal(0.3f, s.Carts[1].Transform.GetChild(0).LocalPosition.Z); // only the recycled cart is emptied
    }

    [Fact]
    public void The_cart_line_never_runs_out_and_every_fourth_ride_moves_a_belt_segment_behind()
    {
        using var s = new Works();
        for (int ride = 1; ride <= 8; ride++)
        {
            // Must be read before the ride, because the ride shifts the list: the first seat is
            // Carts[4], which is at index 3 afterwards.
            var seat = s.Machine.carts[IronMachine.SeatCart];
            s.Ride();
            Assert.Same(seat.Transform, s.Hero.Transform.Parent);
            Assert.Equal(6, s.Machine.carts.Count);
            Assert.Equal(ride, s.Machine.conveyorCounter);
            // Segment 0 leads for rides 1 to 3, segment 1 for rides 4 to 7, and segment 2 from
            // ride 8.
            Assert.Same(s.Segments[ride < 4 ? 0 : ride < 8 ? 1 : 2], s.Machine.conveyors[0]);
        }
        // Eight carts went round: the line is whole, in order, 25 apart, from x 200 on.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => 200f + 25f * i), s.Machine.carts.Select(c => c.Transform.Position.X));
        Assert.Equal(6, s.Machine.carts.Distinct().Count());
        // Segments 0 and 1 have each moved once, which leaves the order 2, 0, 1. Segment 2 is
        // still at 2 × 123 = 246, and the gaps behind it are 124 and 123, not equal as the carts'
        // are.
        Assert.Equal([246f, 370f, 493f], s.Machine.conveyors.Select(c => c.Transform.Position.X));
    }

    [Fact]
    public void A_cart_fills_when_steel_pours_in_knows_its_rider_and_drops_its_shadow_once_lifted()
    {
        using var world = Machines.World();
        var steel = Machines.Box(world, "MoltenSteel", Away, 1f, tag: Water.ContactTag);
        var rider = Machines.Box(world, "PlayerBody", Away, 1f, tag: "Player");
        var cart = Machines.Box(world, "Cart", Vector3.Zero, 4f, trigger: true);
        var plane = Machines.Child(world, "Steel", cart);
        var shadow = Machines.Child(world, "Shadow", cart, new Vector3(0f, -0.5f, 0f));
        // Added after its two children, since it finds both by itself.
        var kolica = cart.AddComponent<Kolica>();
        world.Step();
        Assert.Same(plane, kolica.meltedSteelPlane);
        Assert.Same(shadow, kolica.shadow);

        // The sound comes at once but the level rises later: the plane is still at z 0 after 0.25
        // s and has reached FullSteelZ by 1.05 s.
        world.Put(steel, Vector3.Zero);
        Assert.Equal(1, world.Posts("LavaCartFill"));
        world.RunFor(0.25);
        Assert.Equal(0f, plane.Transform.LocalPosition.Z);
        world.RunFor(0.8);
        Assert.Equal(Kolica.FullSteelZ, plane.Transform.LocalPosition.Z, 4);

        world.Put(rider, Vector3.Zero);
        Assert.True(kolica.playerIn);
        world.Put(rider, Away);
        Assert.False(kolica.playerIn);

        cart.Transform.Position = new Vector3(0f, 1f, 0f); // the shadow at 0.5: still on the belt
        world.Step();
        Assert.True(shadow.ActiveSelf);
        // The shadow hangs 0.5 below the cart, so it is now at 0.7, high enough to be dropped.
        cart.Transform.Position = new Vector3(0f, 1.2f, 0f);
        world.Step();
        Assert.False(shadow.ActiveSelf);
        // Lowering the cart again does not bring the shadow back.
        cart.Transform.Position = Vector3.Zero;
        world.Step();
        Assert.False(shadow.ActiveSelf);
    }
}
