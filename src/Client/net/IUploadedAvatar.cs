namespace Vorn.Net;

/// <summary>The avatar picture last uploaded, which a refused head change must delete again.</summary>
internal interface IUploadedAvatar
{
    void DeleteImage();
}
