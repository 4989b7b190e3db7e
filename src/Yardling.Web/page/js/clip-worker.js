// Makes clips away from the page's drawing: the page asks for a clip by path and length, and gets
// its samples back, handed over rather than copied.
import { recipeFor } from './sound-recipes.js';
import { render } from './synth.js';

self.addEventListener('message', ({ data: { path, seconds, sampleRate } }) => {
  const recipe = recipeFor(path, seconds);
  const samples = render(recipe, recipe.seconds ?? seconds, sampleRate);
  self.postMessage({ path, samples }, [samples.buffer]);
});
