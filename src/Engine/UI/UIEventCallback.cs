namespace Vorn.Engine.UI;

/// <summary>
/// The listener signature UIEvent stores; plain actions are wrapped into it.
/// </summary>
public delegate void UIEventCallback(UIEventContext context);
