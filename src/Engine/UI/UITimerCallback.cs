/*
 * Gives timer callbacks a shared shape, with one optional argument.
 */
namespace Vorn.Engine.UI;

public delegate void UITimerCallback(object? param);
