using System.Diagnostics.CodeAnalysis;

// Analyzer findings that the engine's lifecycle answers otherwise, each with its reason.

[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Scope = "type", Target = "~T:Risefall.Game.Social.SocialController",
    Justification = "A behaviour: the engine ends it through OnDestroy, or ResetStatics when the host goes, and both close the worker and the backends")]
