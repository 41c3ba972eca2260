using System.Diagnostics.CodeAnalysis;

// Members the game's data model names in camelCase: stored keys (level list, cash-out timers) and the game's
// other code rely on these spellings.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.CashReward.CashbackReward.redeemAccount")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.CashReward.CashbackReward.rewardStatus")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.CashReward.CashbackReward.timerObject")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.CashReward.TimerObject.rewardStatus")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Gameplay.Board.BallConnector.behaviour")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Gameplay.Board.BallSpawnManager.destroyer")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Tazzle.Gameplay.Items.FloatRange")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Gameplay.Items.InventoryManager.isInventoryInitialised")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Gameplay.Levels.Level.levelType")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Tazzle.Gameplay.Levels.SpawnRange")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Publishing.LavrelAds.instance")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Publishing.LavrelInterListener.ads")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tazzle.Publishing.LavrelRewardVideoListener.ads")]
