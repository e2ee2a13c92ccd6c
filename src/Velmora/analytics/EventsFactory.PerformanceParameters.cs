namespace Velmora.Services.Analytics;

public static partial class EventsFactory
{
    /// <summary>Frame-time statistics; only the fields present become parameters.</summary>
    public record struct PerformanceParameters
    {
        public int? framesCount;
        public double? frameTimeMean;
        public double? frameTimeVariance;
        public double? frameTimeStandardDeviation;
        public int? frameTimeOutliers1StandardDeviation;
        public int? frameTimeOutliers2StandardDeviation;
        public int? frameTimeOutliers3StandardDeviation;

        public readonly List<Parameter> RetrieveParameters()
        {
            var parameters = new List<Parameter>();
            AddInteger(parameters, "perf_frames_count", framesCount);
            AddDouble(parameters, "perf_ft_mean", frameTimeMean);
            AddDouble(parameters, "perf_ft_variance", frameTimeVariance);
            AddDouble(parameters, "perf_ft_std_dev", frameTimeStandardDeviation);
            AddInteger(parameters, "perf_ft_outliers_1_std_dev", frameTimeOutliers1StandardDeviation);
            AddInteger(parameters, "perf_ft_outliers_2_std_dev", frameTimeOutliers2StandardDeviation);
            AddInteger(parameters, "perf_ft_outliers_3_std_dev", frameTimeOutliers3StandardDeviation);
            return parameters;
        }

        private static void AddInteger(List<Parameter> parameters, string name, int? value)
        {
            if (value is int present)
            {
                parameters.Add(new Parameter(name, present));
            }
        }

        private static void AddDouble(List<Parameter> parameters, string name, double? value)
        {
            if (value is double present)
            {
                parameters.Add(new Parameter(name, present));
            }
        }
    }
}
