using Risefall.Platform;

namespace Risefall.Game.Boosters;

/// <summary>Stock of one booster: what a fresh installation gets, what is left, and the ad refills left in this game.</summary>
public sealed class HintInfor
{
    public BoosterType boosterType;
    public int start = 1;
    public int current;
    public int adsCanGet;

    public void SaveHintInfor() => Engine.Current.Settings.SetInt(boosterType.ToString(), current);

    public void LoadHintInfor() => current = Engine.Current.Settings.GetInt(boosterType.ToString(), start);
}
