namespace Wobble.Engine.Platform;

/// <summary>A request the web client polls on the main thread until it is done.</summary>
internal interface IWebDelivery
{
    /// <summary>Runs the request's callback when it is done; true when it no longer needs polling.</summary>
    bool Deliver();

    /// <summary>The download itself; done when it ended, well or not.</summary>
    Task Completion { get; }

    /// <summary>When the request was started, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp.</summary>
    long StartedAt { get; }
}
