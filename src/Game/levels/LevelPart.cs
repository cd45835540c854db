/// <summary>One part of a level's build: what it places goes into the tree of the frame it is given.</summary>
internal abstract class LevelPart(LevelFrame frame)
{
    protected LevelFrame Frame { get; } = frame;

    protected LevelLayout Layout => Frame.Layout;

    protected LevelKit Kit => Frame.Kit;

    protected WorldStyle Style => Frame.Style;

    protected TrackLine Line => Frame.Layout.Line;

    protected LevelDescription Data => Frame.Layout.Description;
}
