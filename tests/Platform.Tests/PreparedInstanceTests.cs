/*
 * Plays the same template twice, once prepared ahead and once instantiated on the spot, and
 * compares everything the two runs leave behind. Components write each callback into a shared
 * journal, so order, timing and random draws all end up as comparable text. Further tests follow
 * the stock that a world keeps of ready instances, and check that building into it disturbs
 * neither physics queries made between steps nor an update phase that is already running.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

/// <summary>
/// An instance built ahead of time and placed later runs exactly as one made at the moment of placing: the same
/// callbacks in the same order, the same random numbers drawn at the same moment, the same order among what was made
/// in between.
/// </summary>
public class PreparedInstanceTests
{
    private sealed class Noted : Component
    {
        /// <summary>
        /// Assigned only after AddComponent has returned, so the journal relies on callbacks
        /// running later than that call.
        /// </summary>
        public List<string> Journal = null!;   // set by the template that adds it
        public string Label = "";
        protected override void Awake() => Journal.Add($"{Label}.Awake");
        protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
        /// <summary>
        /// Writing the drawn number down makes a shift in the random sequence show up as a
        /// different journal entry.
        /// </summary>
        protected override void Start() => Journal.Add($"{Label}.Start {RandomGen.Range(0, 1000)}");
        protected override void Update() => Journal.Add($"{Label}.Update");
        protected override void OnBecameVisible() => Journal.Add($"{Label}.Visible");
    }

    /// <summary>
    /// The first function builds the fixed part and returns the main component. The second runs
    /// when the instance is made, so whatever depends on the moment, here the random box name,
    /// belongs there.
    /// </summary>
    private static Template<Noted> Formation(List<string> journal) => new("Formation", root =>
    {
        var main = root.AddComponent<Noted>();
        main.Journal = journal;
        main.Label = "root";
        for (int i = 0; i < 3; i++)
        {
            var child = root.CreateChild("enemy " + i, i, 0);
            // Gives the camera something to see; the first test looks for the Visible entry of
            // enemy0.
            child.AddComponent<SpriteRenderer>().Sprite = TestSprites.Of("s", 50, 50);
            var n = child.AddComponent<Noted>();
            n.Journal = journal;
            n.Label = "enemy" + i;
        }
        return main;
    }, root =>
    {
        // Drawn when the instance is made: a box of a kind chosen now.
        var box = root.CreateChild("box " + RandomGen.Range(0, 100));
        var n = box.AddComponent<Noted>();
        n.Journal = journal;
        n.Label = "box";
    });

    /// <summary>
    /// Runs one fixed scenario and returns the journal, the object names in world order and the
    /// final random state. The two runs differ only in when the instance is built, so a difference
    /// in the results comes from preparing.
    /// </summary>
    private static (List<string> Journal, string Objects, (ulong, ulong) Random) Play(bool prepared)
    {
        var host = new HeadlessHost();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>().OrthographicSize = 8f;
        var journal = new List<string>();
        var template = Formation(journal);
        host.World.Random.InitState(7);
        // Built after seeding and before the first frames, so a number drawn too early, during
        // preparation, would change the later draws.
        var ready = prepared ? template.Prepare() : null;
        host.StepFrames(3);
        // Something made after the instance was built and before it is placed: it must still update first.
        var between = new GameObject("between").AddComponent<Noted>();
        between.Journal = journal;
        between.Label = "between";
        host.Step();
        // Moves the random sequence on between building and placing, so a box name drawn at the
        // wrong moment would not match.
        RandomGen.Range(0, 10);
        if (ready != null) GameObject.Place(ready, null);
        else GameObject.Instantiate(template, null);
        host.StepFrames(3);
        return (journal, string.Join(",", host.World.Objects.Select(o => o.Name)), host.World.Random.State);
    }

    [Fact]
    public void A_prepared_instance_plays_as_one_made_when_it_is_placed()
    {
        var made = Play(prepared: false);
        var placed = Play(prepared: true);
        // These two entries prove that the late part ran and that an enemy was seen; two empty
        // journals would be equal as well.
        Assert.Contains("box.Awake", made.Journal);
        Assert.Contains("enemy0.Visible", made.Journal);
        Assert.Equal(made.Journal, placed.Journal);
        Assert.Equal(made.Objects, placed.Objects);
        Assert.Equal(made.Random, placed.Random);
    }

    [Fact]
    public void A_prepared_instance_is_placed_once_and_a_world_keeps_them_ready()
    {
        var host = new HeadlessHost();
        var template = Formation(new List<string>());
        var ready = template.Prepare();
        Assert.Empty(host.World.Objects);   // built outside the world
        GameObject.Place(ready, null);
        // Placing hands the instance over to the world, so a second placing has to throw.
        Assert.Throws<InvalidOperationException>(() => GameObject.Place(ready, null));

        var stock = host.World.Prepared;
        // With buildNow the two instances are ready as soon as the call returns.
        stock.Keep(template, 2, buildNow: true);
        Assert.Equal(2, stock.ReadyCount);
        stock.Place(template, null);
        stock.Place(template, null);
        stock.Place(template, null);   // none ready: made the ordinary way
        Assert.Equal(0, stock.ReadyCount);
        Assert.Equal(2, stock.Missing);
        // Each call builds one instance until the wanted two are ready again; the third finds
        // nothing to do and returns false.
        Assert.True(stock.PrepareOne());
        Assert.True(stock.PrepareOne());
        Assert.False(stock.PrepareOne());
        // One placed by hand and three through the stock make four. The two just rebuilt wait
        // outside the world and are not counted.
        Assert.Equal(4, host.World.Objects.Count(o => o.Name == "Formation"));
    }
}

public class PreparedRoomTests
{
    [Fact]
    public void Making_room_for_ready_instances_keeps_the_last_step_s_shapes_for_queries()
    {
        var host = new HeadlessHost();
        var target = new GameObject("target");
        target.AddComponent<Mirrowisp.Platform.Physics.CircleCollider2D>().Radius = 1f;
        // The query reads the shapes of the last physics step, so the target has to go through a
        // step first.
        host.StepFrames(10);
        var found = new List<Mirrowisp.Platform.Physics.Collider2D>();
        Assert.Equal(1, host.World.Physics.OverlapCircle(System.Numerics.Vector2.Zero, 0.5f, found));
        var many = new Template<Mirrowisp.Platform.Physics.CircleCollider2D>("many", root =>
        {
            // 1500 children and the root give 1501 colliders, far more than the single one the
            // world has stepped so far.
            for (int i = 0; i < 1500; i++) root.CreateChild("c" + i).AddComponent<Mirrowisp.Platform.Physics.CircleCollider2D>();
            return root.AddComponent<Mirrowisp.Platform.Physics.CircleCollider2D>();
        });
        // Room for three of them grows the step's tables between two steps, where a query reads the last step.
        host.World.Prepared.Keep(many, 1, buildNow: true);
        // No step runs in between, so the answer has to match the earlier one although the tables
        // have grown.
        Assert.Equal(1, host.World.Physics.OverlapCircle(System.Numerics.Vector2.Zero, 0.5f, found));
        Assert.Same(target.GetComponent<Mirrowisp.Platform.Physics.CircleCollider2D>(), found[0]);
    }
}

public class PreparedRoomDuringUpdateTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class Stocker : Component
    {
        public Template<Counter> Big = null!;   // set by the test before the first frame
        public bool Done;
        protected override void Update()
        {
            // Limits the stocking to the first frame; the second frame then runs as an ordinary
            // one.
            if (Done) return;
            Done = true;
            GameObject.World.Prepared.Keep(Big, 1, buildNow: true);   // grows the phase lists while the phase runs
        }
    }

    [Fact]
    public void Making_room_from_an_update_leaves_the_rest_of_that_update_phase_running()
    {
        var host = new HeadlessHost();
        using var log = new LogCapture();
        {
            // Created before the counters, so they are still waiting for their turn in the phase
            // when its lists grow.
            var stocker = new GameObject("stocker").AddComponent<Stocker>();
            stocker.Big = new Template<Counter>("big", root =>
            {
                for (int i = 0; i < 600; i++) root.CreateChild("c" + i).AddComponent<Counter>();
                return root.AddComponent<Counter>();
            });
            var later = new List<Counter>();
            for (int i = 0; i < 50; i++) later.Add(new GameObject("later " + i).AddComponent<Counter>());
            host.StepFrames(2);
            Assert.True(stocker.Done);
            Assert.Empty(log.Errors);
            // Two frames mean exactly two updates: a counter skipped in the first frame would show
            // 1, one run twice would show 3.
            Assert.All(later, c => Assert.Equal(2, c.Updates));
        }
    }
}
