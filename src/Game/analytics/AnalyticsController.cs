/// <summary>The scene's analytics component; it names the session key.</summary>
public sealed class AnalyticsController : Behaviour
{
    public const string Session_Key = "Session";
}
