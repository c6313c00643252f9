/// <summary>A script function that takes the placement id.</summary>
public delegate void XUnionCallback(string id);

/// <summary>One advert callback waiting for delivery: the placement and the script function resolved when the operation was called.</summary>
public sealed class XUnionCallbackObj
{
    public string? placementId;
    public XUnionCallback? callback;

    public XUnionCallbackObj(string? placementId, XUnionCallback? callback)
    {
        this.placementId = placementId;
        this.callback = callback;
    }
}
