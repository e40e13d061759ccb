using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// The data source of the shop's list: it holds the rows, gives the list their number and heights and fills each
/// row view in sight with the template of its row's kind. The list hands views from row to row as it scrolls; each
/// view keeps one cell per kind it has shown and shows the one its row needs.
/// </summary>
public sealed class ShopScrollerController : Component, IRecyclingListSource
{
    public const float HEADER_HEIGHT = 145f;
    public const float REMOVE_ADS_HEIGHT = 335f;
    public const float BOOSTER_HEIGHT = 513f;
    public const float BUNDLE_HEIGHT = 513f;
    public const float COIN_PACKS_HEIGHT = 1423f;
    public const float FREE_COIN_HEIGHT = 252f;

    /// <summary>Seconds of a jump and where the row it jumps to sits in the view (share of the view's height from its top).</summary>
    public const float JUMP_DURATION = 0.5f;
    public const float JUMP_AT = 0.1f;
    public const float JUMP_TO_LAST_AT = 0.7f;

    public List<CustomScrollerData> data = new();
    public RecyclingList? myScroller;

    public Template headerViewPrefab = ShopCells.Header("Special Offers");
    public Template headerBundlePrefab = ShopCells.Header("Bundles");
    public Template headerCoinPrefab = ShopCells.Header("Coin Packs");
    public Template bundleCellViewPrefab = ShopCells.Bundle;
    public Template coinPackCellViewPrefab = ShopCells.CoinPacks;
    public Template boosterCellViewPrefab = ShopCells.BoosterPack;
    public Template removeAdsCellViewPrefab = ShopCells.RemoveAds;
    public Template freeCoinCellViewPrefab = ShopCells.FreeCoin;

    private Tween? _jump;

    /// <summary>The row a jump is on its way to (or landed on last); -1 before any.</summary>
    public int JumpTarget { get; private set; } = -1;

    protected override void Start()
    {
        if (myScroller is not null && myScroller.Source is null) myScroller.Source = this;
    }

    /// <summary>Takes the rows and shows the list again from the top.</summary>
    public void DisplayItems(List<CustomScrollerData> scrollerData)
    {
        data = scrollerData ?? new List<CustomScrollerData>();
        if (myScroller is null) return;
        StopJump();
        var content = myScroller.ScrollRect.Content;
        myScroller.ScrollRect.StopMovement();
        if (content is not null) content.AnchoredPosition = content.AnchoredPosition with { Y = 0f };
        if (myScroller.Source != this) myScroller.Source = this;
        else myScroller.Reload();
    }

    // ---- the list's questions ----

    public int GetNumberOfCells(RecyclingList? scroller) => data.Count;

    public float GetCellViewSize(RecyclingList? scroller, int dataIndex) => dataIndex >= 0 && dataIndex < data.Count ? data[dataIndex] switch
    {
        RemoveAdsScrollerData => REMOVE_ADS_HEIGHT,
        BoosterScrollerData => BOOSTER_HEIGHT,
        NormalBundleScrollerData => BUNDLE_HEIGHT,
        CoinPacksScrollerData => COIN_PACKS_HEIGHT,
        FreeCoinScrollerData => FREE_COIN_HEIGHT,
        _ => HEADER_HEIGHT,
    } : HEADER_HEIGHT;

    /// <summary>The template of a row (a row that is not there falls back to the remove-ads template).</summary>
    public Template TemplateFor(int dataIndex) => (dataIndex >= 0 && dataIndex < data.Count ? data[dataIndex] : null) switch
    {
        HeaderScrollerData => headerViewPrefab,
        HeaderBundleScrollerData => headerBundlePrefab,
        HeaderCoinScrollerData => headerCoinPrefab,
        NormalBundleScrollerData => bundleCellViewPrefab,
        CoinPacksScrollerData => coinPackCellViewPrefab,
        BoosterScrollerData => boosterCellViewPrefab,
        FreeCoinScrollerData => freeCoinCellViewPrefab,
        _ => removeAdsCellViewPrefab,
    };

    /// <summary>Shows row <paramref name="dataIndex"/> in the list's view <paramref name="slot"/>: its kind's cell, filled with the row.</summary>
    public CellView? GetCellView(RectTransform slot, int dataIndex)
    {
        var holder = slot.GetComponent<ShopRowSlot>() ?? slot.GameObject.AddComponent<ShopRowSlot>();
        var view = holder.Show(TemplateFor(dataIndex));
        if (view is not null && dataIndex >= 0 && dataIndex < data.Count) view.SetData(data[dataIndex]);
        return view;
    }

    int IRecyclingListSource.RowCount => GetNumberOfCells(myScroller);

    float IRecyclingListSource.RowHeight(int index) => GetCellViewSize(myScroller, index);

    RectTransform IRecyclingListSource.CreateRowView(RectTransform parent)
    {
        var rt = UiBuilder.Rect("Row", parent.Transform, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1), System.Numerics.Vector2.Zero,
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0.5f, 1f));
        rt.GameObject.AddComponent<ShopRowSlot>();
        return rt;
    }

    void IRecyclingListSource.BindRow(RectTransform view, int index) => GetCellView(view, index);

    // ---- jumps ----

    public void JumpToBundle() => JumpToRow(data.FindIndex(d => d is HeaderBundleScrollerData), JUMP_AT);

    public void JumpToCoin() => JumpToRow(data.FindIndex(d => d is HeaderCoinScrollerData), JUMP_AT);

    public void JumpToFreeClaim() => JumpToRow(data.Count - 1, JUMP_TO_LAST_AT);

    /// <summary>Where the content must stand for row <paramref name="index"/> to sit at <paramref name="at"/> of the view (as far as the ends allow).</summary>
    public float OffsetFor(int index, float at)
    {
        if (myScroller is null || index < 0 || index >= myScroller.RowCount) return 0f;
        var view = myScroller.ScrollRect.ViewRect.Rect.Height;
        var want = myScroller.RowTop(index) - at * view;
        return Math.Clamp(want, 0f, MathF.Max(0f, myScroller.ContentHeight - view));
    }

    private void JumpToRow(int index, float at)
    {
        if (myScroller is null || index < 0 || index >= data.Count)
        {
            Log.Warning($"RedFlag invalid index! The shop has no row {index} to jump to");
            return;
        }
        if (myScroller.Source != this) myScroller.Source = this;
        var content = myScroller.ScrollRect.Content;
        if (content is null) return;
        StopJump();
        myScroller.ScrollRect.StopMovement();
        JumpTarget = index;
        var to = OffsetFor(index, at);
        Log.Debug($"Shop: jump to row {index} ({to:0} from the top)");
        _jump = content.TweenAnchorPosY(to, JUMP_DURATION).SetEase(Ease.OutQuad);
    }

    private void StopJump()
    {
        if (_jump is { IsActive: true }) _jump.Kill();
        _jump = null;
    }

    /// <summary>Whether a jump is scrolling the list now.</summary>
    public bool IsJumping => _jump is { IsActive: true };

    protected override void Update()
    {
        // A finger or the wheel on the list takes over from a jump.
        if (IsJumping && myScroller is { ScrollRect.IsDragging: true }) StopJump();
    }
}

/// <summary>One view of the shop's list: it keeps one cell of each kind it has shown and shows the one asked for.</summary>
public sealed class ShopRowSlot : Component
{
    private readonly Dictionary<Template, CellView> _cells = new();

    /// <summary>The cell shown now.</summary>
    public CellView? Current { get; private set; }

    public CellView? Show(Template template)
    {
        if (!_cells.TryGetValue(template, out var cell) || !cell.Exists())
        {
            var go = template.Instantiate(Transform);
            cell = go.GetComponent<CellView>();
            if (cell is null)
            {
                Log.Warning($"RedFlag template '{template.Name}' builds no row view");
                Destroy(go);
                return null;
            }
            _cells[template] = cell;
        }
        foreach (var other in _cells.Values)
            if (other != cell && other.Exists() && other.GameObject.ActiveSelf) other.GameObject.SetActive(false);
        if (!cell.GameObject.ActiveSelf) cell.GameObject.SetActive(true);
        Current = cell;
        return cell;
    }
}
