namespace tovask
{
    /// <summary>One extra stat of a unit template's <see cref="StageStat"/>, by stat item. Plain value.</summary>
    public struct AppendStatusStruct
    {
        public StatusItem name;
        public double value;

        public AppendStatusStruct(StatusItem name, double value)
        {
            this.name = name;
            this.value = value;
        }
    }
}
