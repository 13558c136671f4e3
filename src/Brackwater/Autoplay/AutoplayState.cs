namespace Brackwater.Autoplay;

/// <summary>What the playthrough bot is doing in the current frame.</summary>
public enum AutoplayState
{
    /// <summary>Nothing to follow yet: no guidance line, or the player has no control.</summary>
    Waiting,

    /// <summary>Walking along the guidance line.</summary>
    Walking,

    /// <summary>At the end of the guidance line, waiting for the level to answer.</summary>
    Arrived,

    /// <summary>Looking at the action button before tapping it.</summary>
    Pressing,

    /// <summary>A conversation is open.</summary>
    Reading,

    /// <summary>A cutscene plays.</summary>
    Watching,

    /// <summary>An opponent is on her: closing in, punching or stepping away.</summary>
    Fighting,

    /// <summary>Holding on to creep while the watcher looks away.</summary>
    Sneaking,

    /// <summary>Letting go at a hiding spot while the watcher is about to look, or looking.</summary>
    Hiding,

    /// <summary>Holding the squirt button while the duel's ring shows the stream on the rival.</summary>
    Squirting,

    /// <summary>Off the squirt button while the duel's ring shows the stream would miss.</summary>
    Aiming,

    /// <summary>A riddle is on the screen: reading it and its answers, tapping one, or watching the reaction.</summary>
    Riddling,

    /// <summary>A score run's small game is on the screen: singing, swiping, tapping falling buttons or the fill bar.</summary>
    PlayingMiniGames,

    /// <summary>On a menu screen or a mission panel, about to tap the button that goes on.</summary>
    Choosing,

    /// <summary>The mission-complete panel is open (a level on its own), or the road is walked.</summary>
    Done,

    /// <summary>The mission-failed panel is open.</summary>
    Failed,
}
