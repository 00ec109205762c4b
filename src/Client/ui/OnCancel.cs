namespace Vorn.Game.UI;

/// <summary>What the message box's cancel button runs.</summary>
public delegate void OnCancel();
