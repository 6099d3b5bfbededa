using Trackwright.Engine;

namespace Trackwright;

/// <summary>The pages of a scene, one canvas group each; exactly one is shown at a time.</summary>
public sealed class Menu_Manager : Component
{
    public List<CanvasGroup?> List_GroupCanvas = new();
    public int CurrentPage;
    public bool b_Coutine;

    protected override void OnFirstEnabled()
    {
        for (int i = 0; i < List_GroupCanvas.Count; i++)
        {
            if (List_GroupCanvas[i] is { } page && page.SceneObject.ActiveSelf)
            {
                CurrentPage = i;
                return;
            }
        }
    }

    /// <summary>Shows a page given by reference (what page buttons call).</summary>
    public void GoToOtherPage(CanvasGroup newPage)
    {
        if (b_Coutine) return;
        var oldPage = PageAt(CurrentPage);
        for (int i = 0; i < List_GroupCanvas.Count; i++)
        {
            if (List_GroupCanvas[i] != newPage) continue;
            CurrentPage = i;
            if (i == 2)
            {
                TesselSdk.Instance?.ShowSequence(0);
                World.Log.Write("addss cheak");
            }
            break;
        }
        StartSequence("I_SwitchPage", I_SwitchPage(oldPage, newPage));
    }

    /// <summary>Shows the page with this number (what code calls). A number that is no page changes nothing.</summary>
    public void GoToOtherPageWithHisNumber(int n)
    {
        if (b_Coutine) return;
        if (n < 0 || n >= List_GroupCanvas.Count)
        {
            World.Log.Write("Trackwright : page " + n + " does not exist; " + List_GroupCanvas.Count + " pages on '" + SceneObject.Name + "'");
            return;
        }
        var oldPage = PageAt(CurrentPage);
        var newPage = List_GroupCanvas[n];
        CurrentPage = List_GroupCanvas.IndexOf(newPage);
        StartSequence("I_SwitchPage", I_SwitchPage(oldPage, newPage));
    }

    /// <summary>The switch itself is instant; the flag only refuses requests made while it is under way.</summary>
    IEnumerator<Wait> I_SwitchPage(CanvasGroup? oldPage, CanvasGroup? newPage)
    {
        b_Coutine = true;
        if (oldPage is not null)
        {
            oldPage.interactable = false;
            oldPage.blocksRaycasts = false;
            oldPage.alpha = 0f;
            oldPage.SceneObject.SetActive(false);
        }
        if (newPage is not null)
        {
            newPage.SceneObject.SetActive(true);
            newPage.blocksRaycasts = true;
            newPage.alpha = 1f;
            newPage.interactable = true;
        }
        b_Coutine = false;
        yield return Wait.Frame;
    }

    CanvasGroup? PageAt(int index) => index >= 0 && index < List_GroupCanvas.Count ? List_GroupCanvas[index] : null;
}
