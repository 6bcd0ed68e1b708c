namespace Mirrowisp.Platform.Core;

/// <summary>
/// Instances of templates built ahead of time for one world, so that the frame which needs one builds nothing: an
/// owner says how many of a template to keep ready (<see cref="Keep{T}"/>), takes them with <see cref="Place{T}"/>
/// (which makes one the ordinary way when none is ready), and lets <see cref="PrepareOne"/> build the missing ones on
/// frames where nothing else happens. Building ahead draws no random number and joins nothing to the world, so a run
/// plays exactly as if every instance had been made when it was placed.
/// </summary>
public sealed class PreparedInstances
{
    private sealed class Stock
    {
        public required Template Template;
        public readonly Stack<object> Ready = new(4);
        public int Wanted;
    }

    /// <summary>Room is kept in the world's lists for this many of the largest instance at once (an area, an item area and its boxes).</summary>
    public const int PlacedAtOnce = 3;

    private readonly World world;
    private RoomNeeded largest;   // the most of each kind one ready instance adds
    private readonly Dictionary<Template, Stock> stocks = new();
    private readonly List<Stock> order = new();   // in the order they were asked for, so refilling is the same every run

    internal PreparedInstances(World world) { this.world = world; }

    /// <summary>Instances ready to be placed, of every template.</summary>
    public int ReadyCount
    {
        get
        {
            int n = 0;
            foreach (var s in order) n += s.Ready.Count;
            return n;
        }
    }

    /// <summary>How many instances are still to be built before every template has the number it should keep.</summary>
    public int Missing
    {
        get
        {
            int n = 0;
            foreach (var s in order) n += Math.Max(0, s.Wanted - s.Ready.Count);
            return n;
        }
    }

    /// <summary>Keeps at least <paramref name="count"/> instances of the template ready; <paramref name="buildNow"/> builds them at once.</summary>
    public void Keep(Template template, int count = 1, bool buildNow = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stock = StockOf(template);
        stock.Wanted = Math.Max(stock.Wanted, count);
        if (buildNow) while (stock.Ready.Count < stock.Wanted) Push(stock);
        EnsureRoom();
    }

    /// <summary>
    /// An instance of the template under <paramref name="parent"/> at its own local placement: a ready one when there
    /// is one (nothing is built), else one made now, as <see cref="World.Instantiate{T}(Template{T}, Transform)"/> makes it.
    /// </summary>
    public T Place<T>(Template<T> template, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        if (stocks.TryGetValue(template, out var stock) && stock.Ready.Count > 0)
            return world.Place((PreparedInstance<T>)stock.Ready.Pop(), parent);
        return world.Instantiate(template, parent);
    }

    /// <summary>
    /// Builds one missing instance (the first template asked for first) and makes sure the world's lists have room to
    /// place the ready ones without growing; false when none was missing.
    /// </summary>
    public bool PrepareOne()
    {
        bool built = false;
        foreach (var s in order)
        {
            if (s.Ready.Count >= s.Wanted) continue;
            Push(s);
            built = true;
            break;
        }
        EnsureRoom();
        return built;
    }

    private void Push(Stock stock)
    {
        var instance = stock.Template.PrepareInstance();
        largest = RoomNeeded.Max(largest, ((IPreparedInstance)instance).Room);
        stock.Ready.Push(instance);
    }

    // What lives in the world changes from frame to frame; the room is checked again on every quiet frame.
    private void EnsureRoom() =>
        world.EnsureRoom(largest.Objects * PlacedAtOnce, largest.Components * PlacedAtOnce, largest.Renderers * PlacedAtOnce,
            largest.Colliders * PlacedAtOnce, largest.Bodies * PlacedAtOnce);

    private Stock StockOf(Template template)
    {
        if (stocks.TryGetValue(template, out var stock)) return stock;
        stock = new Stock { Template = template };
        stocks.Add(template, stock);
        order.Add(stock);
        return stock;
    }
}
