// The host: windowed game or headless runner. Filled in by the foundation work.
return 0;
