// The window tests share one display and the CPU's software renderer: one game window at a time,
// so that xdotool finds the right window and no run starves another of frames.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
