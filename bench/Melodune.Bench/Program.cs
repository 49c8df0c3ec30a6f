// Exits at once with code 0, which signals success to callers.
return 0;
