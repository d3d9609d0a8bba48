/*
 * Steps through the children of one transform, showing a single page at a time by switching the
 * old one off and the new one on. Start collects the pages, and both the keys and the click
 * methods go through the same two steps, each ending in SetTitle to update the arrows and title.
 */
using Sprinter.Engine.Input;
using Sprinter.Engine.Scene;
using Sprinter.Engine.UI;

namespace Sprinter.UI;

/// <summary>A paged instruction panel: arrows or the left and right keys step through its pages, titled by page name.</summary>
public sealed class CtrPanel : Behaviour
{
    /// <summary>
    /// Zero-based index into panels. Start does not activate this page, so it must match the one
    /// already visible in the scene.
    /// </summary>
    public int page;
    public readonly List<GameObject> panels = new();
    public Text? textTitle;
    public Transform? panelTransform;
    public bool isReady;
    public GameObject? arrowBack;
    public GameObject? arrowNext;

    protected override void Start()
    {
        textTitle ??= GetComponentInChildren<Text>();
        panels.Clear();
        if (panelTransform is not null)
            for (int i = 0; i < panelTransform.childCount; i++) panels.Add(panelTransform.GetChild(i).gameObject);
        isReady = true;
        SetTitle();
    }

    protected override void Update()
    {
        if (panels.Count == 0 || !isReady) return;
        if (Input.GetKeyDown(KeyCode.Left)) Click_Prev();
        else if (Input.GetKeyDown(KeyCode.Right)) Click_Next();
    }

    public void Click_Prev()
    {
        if (page < 1 || !isReady) return;
        panels[page].SetActive(false);
        page -= 1;
        panels[page].SetActive(true);
        SetTitle();
    }

    public void Click_Next()
    {
        // Also covers an empty list, where the limit is -1.
        if (page >= panels.Count - 1) return;
        panels[page].SetActive(false);
        page += 1;
        panels[page].SetActive(true);
        SetTitle();
    }

    void SetTitle()
    {
        if (panels.Count == 0) return;
        bool last = page == panels.Count - 1;
        // A panel of one page has nowhere to go back to.
        arrowBack?.SetActive(page > 0);
        arrowNext?.SetActive(!last);
        // The title is the page object's name, so renaming the object changes what the player
        // reads.
        if (textTitle is not null) textTitle.text = panels[page].name;
    }
}
