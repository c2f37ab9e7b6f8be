using System.Collections;

// The game manager's reusable wait between one group's turn and the next group.
public partial class GameManager
{
    // The routine of Delay, stepped by hand so that it is reused: a second's wait, then the next group.
    private sealed class NextGroupDelay : IEnumerator, IDisposable
    {
        private readonly GameManager manager;
        private int step;

        public NextGroupDelay(GameManager manager) => this.manager = manager;

        public bool Waiting { get; private set; }

        public object? Current { get; private set; }

        public void Begin()
        {
            step = 0;
            Current = null;
            Waiting = true;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = OneSecond;
                    return true;
                case 1:
                    Current = null;
                    Waiting = false;
                    manager.StartPlayer();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Waiting = false;
    }
}
