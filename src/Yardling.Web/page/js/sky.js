import * as THREE from '../vendor/three/three.module.js';

// A sphere so large that the camera stands inside it is a sky dome: it is seen from within,
// unlit and beyond the fog, behind everything else. Its colour deepens from a paler horizon up to
// the zenith, and a dark sky shows stars. The game cross-fades two domes by their alpha.

const skyRadius = 50;

const vertexShader = `
  varying vec3 direction;
  void main() {
    direction = normalize(position);
    gl_Position = projectionMatrix * modelViewMatrix * vec4(position, 1.0);
  }
`;

const fragmentShader = `
  uniform vec3 zenith;
  uniform float opacity;
  varying vec3 direction;

  float hash(vec3 p) {
    return fract(sin(dot(p, vec3(12.9898, 78.233, 45.164))) * 43758.5453);
  }

  void main() {
    float height = clamp(direction.y, 0.0, 1.0);
    vec3 horizon = mix(zenith, vec3(1.0), 0.22);
    vec3 colour = mix(horizon, zenith, smoothstep(0.0, 0.45, height));
    float darkness = 1.0 - smoothstep(0.02, 0.08, dot(zenith, vec3(0.3, 0.59, 0.11)));
    vec3 cell = floor(direction * 140.0);
    float star = step(0.9965, hash(cell)) * smoothstep(0.05, 0.25, height);
    colour += vec3(star * darkness * 0.8);
    gl_FragColor = vec4(colour, opacity);
    #include <colorspace_fragment>
  }
`;

export function isSkyDome(shape, scale) {
  return shape === 'sphere' && Math.max(...scale) / 2 > skyRadius;
}

// A dome's material is its own and stays see-through, so that the game's cross-fade changes only
// its values (colour and alpha) and never its program.
export function skyMaterial(color, alpha) {
  return new THREE.ShaderMaterial({
    uniforms: { zenith: { value: color.clone() }, opacity: { value: alpha } },
    vertexShader,
    fragmentShader,
    side: THREE.BackSide,
    transparent: true,
    depthWrite: false,
    fog: false,
  });
}

export function tuneSky(material, color, alpha) {
  material.uniforms.zenith.value.copy(color);
  material.uniforms.opacity.value = alpha;
}
