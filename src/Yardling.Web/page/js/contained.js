// One part of the page (the sound, the captions, the videos, the particles) that fails must not
// stop the rest: its work is run here, a failure is told once on the console, and the page goes on
// with what the part would have given.
const told = new Set();

export function contained(part, work, otherwise = undefined) {
  try {
    return work();
  } catch (error) {
    if (!told.has(part)) {
      told.add(part);
      console.error(`The page's ${part} failed and goes on without this frame's work:`, error);
    }
    return otherwise;
  }
}
