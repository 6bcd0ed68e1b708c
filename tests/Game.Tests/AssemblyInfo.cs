// The game keeps process-wide values (difficulty, the music holder); tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
