import { recipeFor } from './sound-recipes.js';
import { render } from './synth.js';

// The samples of the game's clips, each made once and kept. Making a clip takes tens of
// milliseconds, a dropped frame or more, so clips are made on a worker and arrive a moment after
// they are asked for; a browser that cannot run the worker makes them here instead.
export class Clips {
  constructor(sampleRate, arrived) {
    this.sampleRate = sampleRate;
    this.arrived = arrived;
    this.made = new Map();
    this.asked = new Map();
    this.worker = null;
    try {
      this.worker = new Worker(new URL('./clip-worker.js', import.meta.url), { type: 'module' });
      this.worker.addEventListener('message', ({ data }) => this.take(data.path, data.samples));
      this.worker.addEventListener('error', (event) => {
        event.preventDefault();
        this.withoutWorker();
      });
    } catch {
      this.worker = null;
    }
  }

  // The samples of a clip if they have been made, else undefined (and they are asked for).
  ready(path, seconds) {
    const samples = this.made.get(path);
    if (!samples) {
      this.ask(path, seconds);
    }
    return samples;
  }

  // The samples of a clip once they are made.
  samplesOf(path, seconds) {
    const samples = this.made.get(path);
    if (samples) {
      return Promise.resolve(samples);
    }
    return new Promise((resolve) => {
      this.ask(path, seconds);
      this.asked.get(path).waiting.push(resolve);
    });
  }

  ask(path, seconds) {
    if (this.made.has(path) || this.asked.has(path)) {
      return;
    }
    this.asked.set(path, { seconds, waiting: [] });
    if (this.worker) {
      this.worker.postMessage({ path, seconds, sampleRate: this.sampleRate });
    } else {
      this.makeHere(path, seconds);
    }
  }

  take(path, samples) {
    const asked = this.asked.get(path);
    if (!asked) {
      return;
    }
    this.asked.delete(path);
    this.made.set(path, samples);
    for (const resolve of asked.waiting) {
      resolve(samples);
    }
    this.arrived(path);
  }

  // The worker would not start (a browser without module workers): what it was asked for is made here.
  withoutWorker() {
    this.worker?.terminate();
    this.worker = null;
    for (const [path, { seconds }] of this.asked) {
      this.makeHere(path, seconds);
    }
  }

  makeHere(path, seconds) {
    setTimeout(() => {
      const recipe = recipeFor(path, seconds);
      this.take(path, render(recipe, recipe.seconds ?? seconds, this.sampleRate));
    });
  }
}
