namespace Stavix;

/// <summary>The framework's debug view: keeps the text of the latest update notification for a label.</summary>
public class AppView : View
{
    private static readonly string[] Messages =
    {
        NotiConst.UPDATE_MESSAGE, NotiConst.UPDATE_EXTRACT, NotiConst.UPDATE_DOWNLOAD, NotiConst.UPDATE_PROGRESS,
    };

    public string LabelText { get; private set; } = "";

    protected override void Awake() => RegisterMessage(this, Messages);

    protected override void OnDestroy() => RemoveMessage(this, Messages);

    public override void OnMessage(IMessage message)
    {
        LabelText = message.Body?.ToString() ?? "";
    }
}
