using LanternPairs.Board;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Play;

/// <summary>
/// What the next game screen is to deal, when something other than a fresh deal of the chosen
/// layout was asked for: a deal by its number, the day's deal, or the deal on the board again
/// from its first position. Left with the engine by whoever opens the screen, taken by its loader.
/// </summary>
internal sealed record DealRequest
{
    /// <summary>The layout to deal on; none for the chosen one.</summary>
    public string? Layout { get; init; }

    public int? Number { get; init; }

    /// <summary>The day whose deal this is: its layout and number come from the daily rule.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>The faces of the first position, for a deal played again; its number, if any, is in <see cref="Number"/>.</summary>
    public string[]? Faces { get; init; }
}

/// <summary>The engine's one slot for the next <see cref="DealRequest"/>.</summary>
internal sealed class DealOrder
{
    DealRequest? pending;

    public static DealOrder Of(Engine engine)
    {
        var order = engine.GetService<DealOrder>();
        if (order != null) return order;
        order = new DealOrder();
        engine.SetService(order);
        return order;
    }

    public void Ask(DealRequest request) => pending = request;

    /// <summary>The request, once: a later screen deals as usual again.</summary>
    public DealRequest? Take()
    {
        var request = pending;
        pending = null;
        return request;
    }

    public DealRequest? Pending => pending;
}
