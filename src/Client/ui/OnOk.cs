namespace Vorn.Game.UI;

/// <summary>What the message box's confirm button runs.</summary>
public delegate void OnOk();
