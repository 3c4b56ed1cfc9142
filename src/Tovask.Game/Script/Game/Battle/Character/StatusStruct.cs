namespace tovask
{
    /// <summary>One base stat of a unit template's <see cref="StageStat"/>, by stat name. Plain value.</summary>
    public struct StatusStruct
    {
        public string name;
        public double value;

        public StatusStruct(string name, double value)
        {
            this.name = name;
            this.value = value;
        }
    }
}
