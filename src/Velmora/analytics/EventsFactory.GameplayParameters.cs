namespace Velmora.Services.Analytics;

public static partial class EventsFactory
{
    /// <summary>A run's counts; only the fields present become parameters.</summary>
    public record struct GameplayParameters
    {
        public int? round;
        public int? meters;
        public int? totalMarkers;
        public int? hitMarkers;
        public int? rageLevel;
        public int? maximalRageLevel;
        public int? revivesTotal;

        public readonly List<Parameter> RetrieveParameters()
        {
            var parameters = new List<Parameter>();
            Add(parameters, "round", round);
            Add(parameters, "distance", meters);
            Add(parameters, "markers", totalMarkers);
            Add(parameters, "marker_hits", hitMarkers);
            if (totalMarkers is int total && hitMarkers is int hits)
            {
                parameters.Add(new Parameter("marker_misses", total - hits));
                // Reported at float precision; 0 of 0 is not a number.
                parameters.Add(new Parameter("marker_hits_ratio", (float)((double)hits / total)));
            }
            Add(parameters, "rage_level", rageLevel);
            Add(parameters, "max_rage_level_in_round", maximalRageLevel);
            Add(parameters, "revives", revivesTotal);
            return parameters;
        }

        private static void Add(List<Parameter> parameters, string name, int? value)
        {
            if (value is int present)
            {
                parameters.Add(new Parameter(name, present));
            }
        }
    }
}
