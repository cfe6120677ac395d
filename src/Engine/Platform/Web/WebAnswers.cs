namespace Wobble.Engine.Platform;

/// <summary>
/// What one request got from outside: the body that came (to be read again as the request reads it),
/// or why none came; and how many looks the game took at the request until it saw it done, which fixes
/// the moment of the frame the answer arrived in.
/// </summary>
/// <param name="Index">The request's number in the run, from 0, in the order the game started them.</param>
/// <param name="Address">The address as the game asked for it ("/promo/list.txt", before the server's address).</param>
/// <param name="Body">The bytes that came; null when the download failed.</param>
/// <param name="Error">Why it failed; empty when a body came.</param>
/// <param name="Looks">Reads of the request's state up to and with the one that saw it done.</param>
public sealed record WebAnswer(int Index, string Address, byte[]? Body, string Error, int Looks);

/// <summary>
/// Keeps the answers a run's requests got (a recording) or gives them back (a replay). The network's
/// speed, the machine's load and the client's wall-clock limits (time-outs, back-off, the headless wait
/// budget) decide when and how a download ends; a replay that gets the same answers at the same looks
/// plays the run again whatever they were.
/// </summary>
public interface IWebAnswers
{
    /// <summary>
    /// The answer to give the request numbered <paramref name="index"/> in place of asking the network,
    /// or null to ask it.
    /// </summary>
    WebAnswer? Answer(int index, string address);

    /// <summary>A request was seen done with <paramref name="answer"/> (on the main thread).</summary>
    void Seen(WebAnswer answer);
}
