import * as THREE from '../vendor/three/three.module.js';
import { toThreePosition, toThreeRotation } from './axes.js';

// How far from the route's start the first dot stands at the game time: it marches on from where
// the entry put it, less as many whole steps as bring it within one step of the start.
function firstDotAt(route, gameTime) {
  const marched = (route.offset ?? 0) + (route.speed ?? 0) * (gameTime - (route.since ?? 0));
  return marched - Math.max(0, Math.ceil(marched / route.step) - 1) * route.step;
}

// The points where the route's dots stand at the game time: one every step from the first dot on,
// for as long as the route goes, each on the segment that holds its distance from the start.
function dotPositions(route, gameTime) {
  const points = route.points ?? [];
  if (points.length < 2 || !(route.step > 0)) {
    return [];
  }
  const lengths = points.slice(1).map((point, i) => Math.hypot(...point.map((value, axis) => value - points[i][axis])));
  const length = lengths.reduce((sum, segment) => sum + segment, 0);
  const found = [];
  let segment = 0;
  let segmentStart = 0;
  for (let distance = firstDotAt(route, gameTime); distance < length; distance += route.step) {
    while (distance >= segmentStart + lengths[segment] && segment < points.length - 2) {
      segmentStart += lengths[segment];
      segment++;
    }
    const fraction = lengths[segment] > 0 ? (distance - segmentStart) / lengths[segment] : 0;
    const [from, to] = [points[segment], points[segment + 1]];
    found.push(from.map((value, axis) => value + (to[axis] - value) * fraction));
  }
  return found;
}

// Draws the dots of the routes the game sends: every dot a copy of the route's look, set out
// along the route as it stands at the game time.
export class RouteDots {
  constructor(scene, makeMesh, releaseMaterial) {
    this.scene = scene;
    this.makeMesh = makeMesh;
    this.releaseMaterial = releaseMaterial;
    this.views = new Map();
  }

  sync(routes, gameTime) {
    for (const [id, view] of this.views) {
      if (!routes.has(id)) {
        this.dispose(view);
        this.views.delete(id);
      }
    }
    for (const [id, route] of routes) {
      let view = this.views.get(id);
      const lookKey = JSON.stringify(route.dot ?? []);
      if (view && view.lookKey !== lookKey) {
        this.dispose(view);
        view = null;
      }
      if (!view) {
        view = { lookKey, look: route.dot ?? [], dots: [] };
        this.views.set(id, view);
      }
      const positions = dotPositions(route, gameTime);
      while (view.dots.length < positions.length) {
        view.dots.push(this.makeDot(view.look));
      }
      view.dots.forEach((dot, i) => {
        dot.visible = i < positions.length;
        if (dot.visible) {
          dot.position.fromArray(toThreePosition(positions[i]));
        }
      });
    }
  }

  makeDot(look) {
    const dot = new THREE.Group();
    dot.name = 'route-dot';
    for (const part of look) {
      const shape = new THREE.Group();
      shape.position.fromArray(toThreePosition(part.offset ?? [0, 0, 0]));
      shape.quaternion.fromArray(toThreeRotation(part.rotation ?? [0, 0, 0, 1]));
      shape.scale.fromArray(part.scale ?? [1, 1, 1]);
      const mesh = this.makeMesh(part.renderer, part.scale ?? [1, 1, 1]);
      if (mesh) {
        shape.add(mesh);
      }
      dot.add(shape);
    }
    this.scene.add(dot);
    return dot;
  }

  dispose(view) {
    for (const dot of view.dots) {
      dot.traverse(child => child.material && this.releaseMaterial(child.material));
      this.scene.remove(dot);
    }
  }
}
