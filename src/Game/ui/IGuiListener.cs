namespace Wobble.Game.Ui;

/// <summary>A screen's listener; it has no operations of its own.</summary>
public interface IGuiListener;
