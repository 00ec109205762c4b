/*
 * Gives an update page its full set of members with empty bodies: the lifecycle hooks and the
 * progress, notice and popup calls return at once and change no field or control. Nothing here
 * assigns the control fields, so they stay null until set from outside. Only GetPageNextIndex and
 * PlayAni hand something back, and neither alters state.
 */
using System.Collections;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>An update page whose steps do nothing; the update screen shown is the hot-update one.</summary>
public class UIUpdate : UIBase
{
    public UIController? uiController;
    public UIProgressBar? totalProgressBar;
    public UIProgressBar? progressBar;
    public UITextField? progressText;
    public UITextField? noticeText;
    public UIComponent? popup;
    public UITextField? popupText;
    public UIButton? popupSure;
    public UIButton? popupCancel;
    public int pageIndex;
    public int pageTotalCount = 4;
    public bool isStart;

    protected override void OnInit()
    {
    }

    protected override void OnShown()
    {
    }

    protected override void OnHide()
    {
    }

    public void ShowUI(int ut)
    {
    }

    public void UpdateExtractUI(string msg, int num, int total)
    {
    }

    public void UpdateUpdateUI(string msg, int num, int total)
    {
    }

    public void UpdateProgressUI(int num, int total)
    {
    }

    public void UpdateNotice(string msg)
    {
    }

    public void ShowPopup()
    {
    }

    public void ShowPopupSure()
    {
    }

    public void ShowPopupCancel()
    {
    }

    public void OckSure()
    {
    }

    public void OckCancel()
    {
    }

    public void StartPageAni()
    {
    }

    public void SwitchPage()
    {
    }

    public void PlayAni1Callback()
    {
    }

    /// <summary>
    /// Reads pageIndex as it stands: 2 gives 2, and pageTotalCount plays no part.
    /// </summary>
    public int GetPageNextIndex() => pageIndex;

    /// <summary>Waits three seconds once and ends.</summary>
    public IEnumerator PlayAni()
    {
        // Reached only when the enumerator is advanced; calling PlayAni alone starts no wait.
        yield return new WaitForSeconds(3);
    }
}
