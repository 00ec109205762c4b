namespace Vorn.Net;

/// <summary>Until the avatar picker exists there is no uploaded picture to delete; the request is logged.</summary>
internal sealed class UploadedAvatar : IUploadedAvatar
{
    public void DeleteImage() => VGLog.Debug("head change refused: no avatar picker to delete the uploaded picture");
}
