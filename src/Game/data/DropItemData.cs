/// <summary>What one chest gives: an item, the points for a point item, and an optional extra level.</summary>
public sealed class DropItemData : MemoRecord
{
    public const string ResourceDirPath = "DropItems";

    Item _item = Item.None;
    int _amount = 1;
    string _extraLevelTemplateName = "";

    public DropItemData() { }

    public DropItemData(Item item, int amount = 1, string extraLevelTemplateName = "")
    {
        _item = item;
        _amount = amount;
        _extraLevelTemplateName = extraLevelTemplateName;
    }

    public Item item => _item;
    public int amount => _amount;
    public string extraLevelTemplateName => _extraLevelTemplateName;

    public bool IsValid() => _item != Item.None;
}
