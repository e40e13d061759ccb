using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>The data of one row of a recycling list; each kind of row derives its own.</summary>
public abstract class CustomScrollerData { }

/// <summary>
/// The view of one row of a recycling list: it keeps the row it shows in <see cref="data"/> and redraws itself from it.
/// A view is handed from row to row as the list scrolls, so everything it shows comes from its data.
/// </summary>
public abstract class CellView : Component
{
    public CustomScrollerData? data;

    /// <summary>Stores the row to show and redraws.</summary>
    public virtual void SetData(CustomScrollerData scrollerData)
    {
        data = scrollerData;
        RefreshCellView();
    }

    /// <summary>Redraws the view from its data.</summary>
    public virtual void RefreshCellView() { }

    /// <summary>The app came back to the front: times shown are read again.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && data is not null) RefreshCellView();
    }
}
