/*
 * Checks that instantiating a template runs its builder before any Awake, and that the new object
 * lands where it should. Configured copies its state in Awake, so a test can tell afterwards what
 * was already set at that point. The placement tests combine PlacedTemplate, which stores a local
 * position and rotation, with RotatedParent, whose offset, turn and scale make local and world
 * values differ.
 */
using System.Numerics;

namespace Platform.Tests.Scene;

public class TemplateTests
{
    private sealed class Configured : Component
    {
        public int Speed;
        /// <summary>
        /// Stays at -1 until Awake runs, while 0 would mean that Awake ran before the builder set
        /// Speed.
        /// </summary>
        public int SpeedSeenInAwake = -1;
        public bool ActiveParentSeenInAwake;
        protected override void Awake()
        {
            SpeedSeenInAwake = Speed;
            ActiveParentSeenInAwake = GameObject.ActiveInHierarchy;
        }
    }

    [Fact]
    public void Instantiate_AwakesAfterTheBuilderHasSetFields()
    {
        var world = new World();
        var template = new Template<Configured>("thing", root =>
        {
            root.AddComponent<Configured>().Speed = 7;
            // This child is created through the world rather than the template, and its Awake must
            // wait for the builder as well.
            world.CreateObject("part", root.Transform).AddComponent<Configured>().Speed = 3;
        });

        var made = world.Instantiate(template);

        Assert.Equal(7, made.SpeedSeenInAwake);
        // Index 0 is the root's own component, so the child's is at 1.
        Assert.Equal(3, made.GetComponentsInChildren<Configured>()[1].SpeedSeenInAwake);
        Assert.Equal("thing", made.GameObject.Name);
    }

    [Fact]
    public void Instantiate_UnderAnInactiveParent_AwakesOnlyWhenActivated()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var template = new Template<Configured>("thing", root => root.AddComponent<Configured>().Speed = 2);

        var made = world.Instantiate(template, parent.Transform);
        Assert.Equal(-1, made.SpeedSeenInAwake);

        parent.SetActive(true);
        // Awake ran inside SetActive, without a tick, and saw the value that the builder had
        // stored earlier.
        Assert.Equal(2, made.SpeedSeenInAwake);
        Assert.True(made.ActiveParentSeenInAwake);
    }

    [Fact]
    public void InstantiateOfTypedTemplate_WithoutThatComponent_NamesTheTemplate()
    {
        var world = new World();
        // The builder adds no component, so there is nothing of the promised type to return.
        var template = new Template<Configured>("empty", _ => { });

        var error = Assert.Throws<InvalidOperationException>(() => world.Instantiate(template));

        Assert.Contains("'empty'", error.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(Configured), error.Message, StringComparison.Ordinal);
    }

    private static Template PlacedTemplate() => new("placed", root =>
    {
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
    });

    private static Transform RotatedParent(World world)
    {
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void Instantiate_UnderAParent_KeepsTheStoredLocalPlacement()
    {
        var world = new World();
        var parent = RotatedParent(world);

        var made = world.Instantiate(PlacedTemplate(), parent).Transform;

        Assert.Same(parent, made.Parent);
        Assert.Equal(new Vector3(1, 2, 3), made.LocalPosition);
        // Scaling (1, 2, 3) by 2 gives (2, 4, 6), the half turn makes it (-2, 4, -6), and the
        // parent's offset brings it to (8, 4, -6).
        Assert.True(Vector3.Distance(new Vector3(8, 4, -6), made.Position) < 1e-4f, made.Position.ToString());
        // The yaws add up to 270 degrees, which turns right from +X to +Z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), made.Right) < 1e-4f, made.Right.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Instantiate_AtAWorldPlacement_LandsThere_WithOrWithoutAParent(bool underParent)
    {
        var world = new World();
        var parent = underParent ? RotatedParent(world) : null;
        var position = new Vector3(-3, 1, 7);
        var rotation = Euler.ToQuaternion(0, 45, 0);

        // The position and rotation passed in are world values and replace the ones the template
        // stores, even under a turned and scaled parent.
        var made = world.Instantiate(PlacedTemplate(), position, rotation, parent).Transform;

        Assert.Same(parent, made.Parent);
        Assert.True(Vector3.Distance(position, made.Position) < 1e-4f, made.Position.ToString());
        // A quaternion and its negation are the same rotation, hence the absolute value. The limit
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, made.Rotation)) > 1 - 1e-5f, made.Rotation.ToString());
    }
}
