namespace Vorn.Engine.UI;

/// <summary>The root of the UI toolkit's display tree. The modal-wait cover is a flag here until the toolkit draws it.</summary>
public sealed class UIRoot
{
    public bool ModalWaiting { get; private set; }

    public void ShowModalWait() => ModalWaiting = true;

    public void CloseModalWait() => ModalWaiting = false;
}
