namespace Velmora.Services.Analytics;

/// <summary>A screen as the screen analytics filter names it: its category and its name.</summary>
public sealed class ViewCategoryAndName
{
    public string category = "";
    public string name = "";
}
