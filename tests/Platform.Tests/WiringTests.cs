/*
 * Checks that looking up a required component, field or tagged object either returns it or throws
 * an error naming the object's path and the missing piece. The constructor registers and loads a
 * small scene, Canvas/Hud/Score, with a Socket on Score whose Plug is left empty. Failure cases
 * run against that bare scene, while the success case adds the pieces first. The last test covers
 * how paths are written outside a scene.
 */
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Platform.Tests;

internal sealed class Socket : Component
{
    public Marker? Plug;
}

/// <summary>Wiring that must be there fails with the object's place in the scene and what it lacked.</summary>
public class WiringTests
{
    private readonly HeadlessHost host = new();
    private readonly GameObject score;
    private readonly Socket socket;

    public WiringTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the builder fills this local.
        // LoadScene must have run the builder by the time it returns, or the check below throws.
        GameObject? builtScore = null;
        host.World.Scenes.Register("Main", _ =>
        {
            var canvas = new GameObject("Canvas");
            var hud = canvas.CreateChild("Hud");
            builtScore = hud.CreateChild("Score");
            builtScore.AddComponent<Socket>();
        });
        host.LoadScene("Main");
        score = builtScore ?? throw new InvalidOperationException("the scene was not built");
        socket = score.RequireComponent<Socket>();
    }

    private GameObject Hud => score.Transform.Parent?.GameObject ?? throw new InvalidOperationException("Score has no parent");

    /// <summary>
    /// The first text picks the lookup in the test's switch, so a new row needs a matching arm
    /// there.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "component", "component Marker" },
        { "component below", "component Marker on it or below it" },
        { "field", "Socket.Plug (Marker)" },
        { "tagged", "Marker on an object tagged \"GameController\" (asked by Socket)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_piece_throws_naming_the_object_path_and_what_it_lacked(string fault, string missing)
    {
        // The switch only chooses a delegate; the lookup itself runs inside Assert.Throws.
        Action act = fault switch
        {
            "component" => () => score.RequireComponent<Marker>(),
            "component below" => () => Hud.RequireComponentInChildren<Marker>(),
            "field" => () => socket.Require(socket.Plug),
            "tagged" => () => socket.RequireTagged<Marker>("GameController"),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        var e = Assert.Throws<MissingReferenceException>(act);
        // The search below starts at Hud, so the path names Hud and not Score.
        string path = fault == "component below" ? "Main/Canvas/Hud" : "Main/Canvas/Hud/Score";
        Assert.Equal(path, e.ObjectPath);
        Assert.Equal(missing, e.Missing);
        Assert.Equal($"{path}: missing {missing}", e.Message);
    }

    [Fact]
    public void Present_pieces_come_back_as_they_are_inactive_children_and_tagged_objects_included()
    {
        var marker = score.AddComponent<Marker>();
        var hud = Hud;
        // With Score inactive, the search from Hud must look into inactive children to find the
        // marker.
        score.SetActive(false);
        socket.Plug = marker;
        var hub = new GameObject("Hub") { Tag = "GameController" };
        var hubMarker = hub.AddComponent<Marker>();

        Assert.Same(marker, score.RequireComponent<Marker>());
        Assert.Same(marker, socket.RequireComponent<Marker>());
        Assert.Same(marker, hud.RequireComponentInChildren<Marker>());
        Assert.Same(marker, socket.Require(socket.Plug));
        Assert.Same(hubMarker, socket.RequireTagged<Marker>("GameController"));
    }

    [Fact]
    public void Paths_name_the_scene_only_when_there_is_one_and_template_prototypes_as_templates()
    {
        // A fresh host has loaded no scene, so the path starts at the root object. KeepAlive at
        // the end stops the host from being collected early.
        var loose = new HeadlessHost();
        var before = new GameObject("Loose").CreateChild("Child");
        Assert.Equal("Loose/Child", Wiring.PathOf(before));
        var template = new Template<Marker>("Enemy", root => root.CreateChild("Gun").AddComponent<Marker>());
        // The prototype is the Marker on Gun, not the template's root, hence the longer path.
        Assert.Equal("template Enemy/Gun", Wiring.PathOf(template.Prototype.GameObject));
        GC.KeepAlive(loose);
    }
}
