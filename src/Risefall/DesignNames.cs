using System.Diagnostics.CodeAnalysis;

// The game's design names these members, and the saved game, the tests and the docs use them as they stand,
// though their casing breaks the naming rules of .editorconfig. They are allowed here, once, and nowhere else:
// a new member follows the rules.

// Fields and properties that begin with a capital, or carry underscores.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Blocks.BlockController.Tutorial_step_2", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Play.PlayingController.MoveGuide_Board_1", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Play.PlayingController.MoveGuide_Board_2", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Play.PlayingController.MoveGuide", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Play.PlayingController.BlocksInGame", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Play.PlayingController.FirstSelectPoint", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Play.PlayingController.FirstBlockPoint", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.DataInGame.BestScore8x8", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.DataInGame.BestScore10x10", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.DataInGame.CurrentScore", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.DataInGame.IsSoundSave", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.DataInGame.IsMusicSave", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.SoundController.BGM", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Screens.SoundController.ClipComboSound", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Services.LoadingPopup.Instance", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Services.StoreReview.PlayCount", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Services.AdMediationManager._rewardCallBack", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Services.AdMediationManager._dismissCallback", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.UI.FadeAlpha._color", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.UI.FadeAlpha._timer", Justification = "Design name")]

// Constants and properties in lower camel case.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Blocks.BlockController.startYPlaceBlock", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Risefall.Game.Boosters.BoosterController.maxAdsGetBoosterOneGame", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Risefall.Game.Blocks.BlockObj.currentY", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Risefall.Game.Blocks.BlockObj.hasBlockChain", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Risefall.Game.Blocks.BlockObj.canMoveBlock", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Risefall.Game.Blocks.BlockObj.boosterType", Justification = "Design name")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~P:Risefall.Game.Screens.PopupController.secondChance", Justification = "Design name")]

// Parameters named by the design.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Risefall.Game.Screens.PopupController.OnEventChangeBoard(System.Boolean)", Justification = "Design name of the parameter")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Risefall.UI.Timer.Schedule(Risefall.Platform.Behaviour,System.Single,Risefall.UI.Timer.Task)~Risefall.Platform.RoutineHandle", Justification = "Design name of the parameter")]
