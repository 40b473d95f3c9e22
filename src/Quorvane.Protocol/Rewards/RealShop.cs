namespace Quorvane.Protocol;

/// <summary>Request and answer of "getShopProducts"; <see cref="products"/> is null in the request.</summary>
public class RealShop
{
    public string? request;
    public List<RealShopProduct>? products;
    /// <summary>Non-empty in an answer means refused.</summary>
    public string? description;
}

/// <summary>One prize of the shop with its price in the three currencies.</summary>
public class RealShopProduct
{
    public int id;
    public int orderId;
    public string? name;
    public string? info;
    public int chips;
    public int gems;
    public int vipCoin;
    public int count;
    public string? image;
    public int vip;
}
