// The loop's result becomes the exit code: 2 when it refuses to start.
return Coachline.StoreWriter.SaveLoop.Run(args);
