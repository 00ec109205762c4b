using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The UI toolkit's loader for every picture loader of the UI packages: an address that is no package item
/// goes through <see cref="IconLoader"/>, counted per address so that the loader's release gives its counts
/// back; a failed load shows the placeholder item of the picture's category.
/// </summary>
public class GLoaderExtension : UILoader
{
    /// <summary>External loads this loader started per address since its last release.</summary>
    public readonly Dictionary<string, int> refDic = new(StringComparer.Ordinal);

    public bool isFreeExternal = true;

    public bool isLoading;

    protected override void LoadExternal()
    {
        isFreeExternal = false;
        isLoading = true;
        var address = Url ?? "";
        IconLoader.inst.LoadIcon(address, OnLoadSuccess, OnLoadFail);
        refDic[address] = refDic.GetValueOrDefault(address) + 1;
    }

    protected override void FreeExternal(UITexture texture)
    {
        if (isFreeExternal)
        {
            return;
        }
        isFreeExternal = true;
        texture.ReleaseRef();
        IconLoader.FreeIconDic(refDic);
        refDic.Clear();
    }

    protected override void FreeDispose() => isLoading = false;

    public void OnLoadSuccess(UITexture texture)
    {
        if (string.IsNullOrEmpty(Url))
        {
            // Nobody shows it: the count this request took is given back, so the sweep can dispose it.
            texture.ReleaseRef();
            return;
        }
        if (isLoading)
        {
            OnExternalLoadSuccess(texture);
        }
        else
        {
            FreeExternal(texture);
        }
    }

    public void OnLoadFail(string error)
    {
        if (isLoading)
        {
            OnExternalLoadFailed();
        }
        else if (Texture != null)
        {
            FreeExternal(Texture);
        }
        if (isFreeExternal || IsDisposed || Placeholder(Url ?? "") is not { } placeholder)
        {
            return;
        }
        var item = EngineHost.Current.UI.Packages.GetItemURL(placeholder.Package, placeholder.Item);
        if (item == null)
        {
            // The placeholder's package may not be open yet (the shop's is opened by its pages).
            VGUIPackage.AddPackage("UI/" + placeholder.Package, VGResource.LoadUI("UI/" + placeholder.Package));
            item = EngineHost.Current.UI.Packages.GetItemURL(placeholder.Package, placeholder.Item);
        }
        if (item == null)
        {
            VGLog.Warn($"load icon: no placeholder {placeholder.Package}/{placeholder.Item} for " + Url);
            return;
        }
        Url = item;
    }

    /// <summary>The placeholder item of an address's category, or null for none.</summary>
    public static (string Package, string Item)? Placeholder(string url)
    {
        if (url.Contains("playerPortrait", StringComparison.Ordinal))
        {
            return ("common", "playerPortrait_load_faild");
        }
        var n = AppConst.WebImageUrl.Length;
        if (url.Length < n)
        {
            return null;
        }
        var rel = url[n..];
        if (rel.StartsWith("allianceFlag", StringComparison.Ordinal))
        {
            return ("common", "allianceFlag_load_faild");
        }
        if (rel.StartsWith("campaign", StringComparison.Ordinal))
        {
            return ("common", "campaign_load_faild");
        }
        if (rel.StartsWith("recharge", StringComparison.Ordinal))
        {
            return ("shop", "recharge_load_faild");
        }
        if (rel.StartsWith("item", StringComparison.Ordinal) || rel.StartsWith("help", StringComparison.Ordinal) || rel.StartsWith("task", StringComparison.Ordinal))
        {
            return ("common", "item_load_faild");
        }
        return null;
    }
}
