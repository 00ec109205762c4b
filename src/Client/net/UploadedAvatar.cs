namespace Vorn.Net;

/// <summary>The avatar picker's last upload: a refused head change has the avatar service delete it again.</summary>
internal sealed class UploadedAvatar : IUploadedAvatar
{
    public void DeleteImage()
    {
        if (PickerController.Instance is { } picker)
        {
            picker.DeleteImage();
        }
        else
        {
            VGLog.Debug("head change refused: no avatar picker to delete the uploaded picture");
        }
    }
}
