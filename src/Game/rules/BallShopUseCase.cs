using System.Globalization;

/// <summary>The ball list the selector shows and purchases with points. Iron is always owned and never sold.</summary>
public sealed class BallShopUseCase
{
    readonly GameRule _gameRule;
    readonly IReadOnlyList<BallCatalogItemData> _catalog;
    bool _initialized;
    GameData? _gameData;

    public BallShopUseCase(GameRule gameRule, BallCatalogData ballCatalogData)
    {
        _gameRule = gameRule;
        _catalog = ballCatalogData.items;
    }

    /// <summary>Takes the saved game data shared with the rule; only the first call counts.</summary>
    public void Initialize(GameData gameData)
    {
        if (_initialized) return;
        _gameData = gameData;
        _initialized = true;
    }

    public List<BallListItemViewData> GetBallList()
    {
        var list = new List<BallListItemViewData>();
        FillBallList(list);
        return list;
    }

    /// <summary>The same list written into <paramref name="list"/>, whose entries are reused: once it has held the list, allocates nothing.</summary>
    public void FillBallList(List<BallListItemViewData> list)
    {
        int n = 0;
        if (_initialized && _gameData != null)
        {
            var play = _gameData.playData;
            Put(list, n++, BallType.Iron, 0, false, false, false);
            for (int i = 0; i < _catalog.Count; i++)
            {
                var item = _catalog[i];
                bool trial = play.trialBalls.Contains(item.ballType);
                bool locked = !trial && !play.purchaseBalls.Contains(item.ballType);
                Put(list, n++, item.ballType, item.price, locked, locked && play.point >= item.price, trial);
            }
        }
        if (list.Count > n) list.RemoveRange(n, list.Count - n);
    }

    static void Put(List<BallListItemViewData> list, int index, BallType ballType, int price, bool locked, bool canPurchase, bool trial)
    {
        if (index == list.Count)
        {
            list.Add(new BallListItemViewData(ballType, price, locked, canPurchase, trial));
            return;
        }
        var e = list[index];
        e.ballType = ballType;
        e.price = price;
        e.locked = locked;
        e.canPurchase = canPurchase;
        e.trial = trial;
    }

    /// <summary>Some ball not yet bought is affordable.</summary>
    public bool CanAnyPurchase()
    {
        if (!_initialized || _gameData == null) return false;
        var play = _gameData.playData;
        for (int i = 0; i < _catalog.Count; i++)
            if (!play.purchaseBalls.Contains(_catalog[i].ballType) && _catalog[i].price <= play.point) return true;
        return false;
    }

    /// <summary>Buys a ball with points; does not select it. Saved with the rule's next save.</summary>
    public bool TryPurchaseBall(BallType ballType)
    {
        if (!_initialized || _gameData == null) return false;
        var play = _gameData.playData;
        if (play.purchaseBalls.Contains(ballType)) return false;
        BallCatalogItemData? item = null;
        for (int i = 0; i < _catalog.Count && item == null; i++)
            if (_catalog[i].ballType == ballType) item = _catalog[i];
        if (item == null || play.point < item.price) return false;
        play.point -= item.price;
        play.purchaseBalls.Add(ballType);
        _gameRule.SendAppEvent(string.Format(CultureInfo.InvariantCulture, "purchase_{0}", ballType));
        return true;
    }

    public BallType GetPlayerSelectingBall() => _gameRule.GetCurrentSelectedBall();
}
