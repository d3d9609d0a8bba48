using Sprinter.Character;
using Sprinter.Consumables;
using Sprinter.Core;
using Sprinter.Data;
using Sprinter.Engine.Rendering;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;
using Sprinter.Engine.UI;
using Sprinter.Services;
using Sprinter.States;
using Sprinter.Track;
using Sprinter.UI;

namespace Sprinter.Shop;

/// <summary>
/// The shop screen: the balances at the top and one list at a time (power-ups, characters,
/// themes, accessories) or the currency panel. The arrow keys walk the rows, Enter buys.
/// </summary>
public sealed class ShopUI : Behaviour
{
    public const string k_SceneName = "shop";

    public ConsumableDatabase? consumableDatabase;
    public ShopItemList itemList = null!;
    public ShopCharacterList characterList = null!;
    public ShopAccessoriesList accessoriesList = null!;
    public ShopThemeList themeList = null!;
    public Text? coinCounter;
    public Text? premiumCounter;
    ShopList? m_OpenList;

    /// <summary>The gems-for-coins panel, shown in place of a list.</summary>
    public GameObject? currencyPanel;
    /// <summary>The rows of the currency panel's packs, for the keys.</summary>
    public Transform? currencyRows;
    /// <summary>The tab buttons in order: power-ups, characters, themes, accessories, coins.</summary>
    public Button?[] tabs = Array.Empty<Button?>();

    readonly List<ShopItemListItem> m_Rows = new();
    ShopItemListItem? m_Picked;
    int m_ShownCoins = -1, m_ShownGems = -1;

    public ShopItemListItem? picked => m_Picked;

    protected override void Start()
    {
        // The profile is already there when the game opens the shop; reading the file again would
        // undo what the menu has not saved yet, such as the character just stepped to.
        if (!PlayerData.created) PlayerData.Create();
        consumableDatabase?.Load();
        Coroutines.Start(CharacterDatabase.LoadDatabase());
        Coroutines.Start(ThemeDatabase.LoadDatabase());
        Analytics.StoreOpened("soft");
        m_OpenList = itemList;
        itemList.openByMenu = false;
        itemList.Open();
        Highlight(0);
    }

    protected override void Update()
    {
        var profile = PlayerData.instance;
        if (coinCounter is not null && m_ShownCoins != profile.coins) { m_ShownCoins = profile.coins; coinCounter.SetNumber(profile.coins); }
        if (premiumCounter is not null && m_ShownGems != profile.premium) { m_ShownGems = profile.premium; premiumCounter.SetNumber(profile.premium); }
        if (m_Picked is not null && m_Picked.destroyed) m_Picked = null;
    }

    public void OpenItemList()
    {
        itemList.openByMenu = true;
        Show(itemList, 0);
    }

    public void OpenCharacterList() => Show(characterList, 1);
    public void OpenThemeList() => Show(themeList, 2);
    public void OpenAccessoriesList() => Show(accessoriesList, 3);

    /// <summary>The currency panel in place of the lists.</summary>
    public void OpenCurrencyPanel()
    {
        m_OpenList?.Close();
        m_OpenList = null;
        m_Picked = null;
        currencyPanel?.SetActive(true);
        Highlight(4);
    }

    void Show(ShopList list, int tab)
    {
        currencyPanel?.SetActive(false);
        m_OpenList?.Close();
        m_OpenList = list;
        m_Picked = null;
        list.Open();
        if (list.gameObject.GetComponent<ScrollRect>() is { } scroll) scroll.verticalNormalizedPosition = 1f;
        Highlight(tab);
    }

    /// <summary>The next (or previous) row that can be bought from, for the arrow keys.</summary>
    public void Pick(int dir)
    {
        var root = m_OpenList is not null ? m_OpenList.listRoot : currencyRows;
        if (root is null) return;
        ShopList.GetRows(root, m_Rows);
        int at = m_Picked is null ? (dir > 0 ? -1 : m_Rows.Count) : m_Rows.IndexOf(m_Picked);
        for (int i = at + dir; i >= 0 && i < m_Rows.Count; i += dir)
        {
            if (m_Rows[i].buyButton is null) continue;
            m_Picked?.highlight?.SetActive(false);
            m_Picked = m_Rows[i];
            m_Picked.highlight?.SetActive(true);
            ScrollTo(m_Picked);
            return;
        }
    }

    /// <summary>Enter: presses the picked row's button, when it can be used.</summary>
    public void BuyPicked() => m_Picked?.buyButton?.Press();

    /// <summary>Steps to the tab beside the open one.</summary>
    public void NextTab(int dir)
    {
        int open = m_OpenList == itemList ? 0 : m_OpenList == characterList ? 1 : m_OpenList == themeList ? 2 : m_OpenList == accessoriesList ? 3 : 4;
        switch ((open + dir + 5) % 5)
        {
            case 0: OpenItemList(); break;
            case 1: OpenCharacterList(); break;
            case 2: OpenThemeList(); break;
            case 3: OpenAccessoriesList(); break;
            default: OpenCurrencyPanel(); break;
        }
    }

    void ScrollTo(ShopItemListItem row)
    {
        if (m_OpenList?.gameObject.GetComponent<ScrollRect>() is not { content: { } content } scroll) return;
        var rt = row.gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        float top = -rt.anchoredPosition.Y, bottom = top + rt.sizeDelta.Y;
        float view = scroll.rectTransform.rect.height;
        float offset = content.anchoredPosition.Y;
        if (top < offset) offset = top;
        else if (bottom > offset + view) offset = bottom - view;
        scroll.ScrollBy(offset - content.anchoredPosition.Y);
    }

    void Highlight(int tab)
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i]?.targetGraphic is not Image face) continue;
            face.color = i == tab ? Skin.primary : Skin.quiet;
        }
    }

    /// <summary>Closes the shop; the menu under it shows what was bought.</summary>
    public void CloseScene()
    {
        SceneManager.UnloadScene(k_SceneName);
        if (GameManager.instance.topState is LoadoutState loadout) loadout.Refresh();
    }
}
